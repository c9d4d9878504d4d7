/*
 * Chooses whether text too wide for its box wraps or overflows.
 */
namespace Platform.Ui;

public enum HorizontalWrapMode { Wrap, Overflow }
