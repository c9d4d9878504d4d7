/*
 * Styles a text can ask for; the default value is Normal.
 */
namespace Platform.Ui;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
