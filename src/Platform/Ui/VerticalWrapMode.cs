/*
 * Names two vertical wrapping choices; an unassigned field of this type holds Truncate, the zero
 * value.
 */
namespace Platform.Ui;

public enum VerticalWrapMode { Truncate, Overflow }
