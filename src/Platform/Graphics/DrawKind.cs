/*
 * Tells which kind of drawing request a recorded DrawCall holds.
 */
namespace Platform.Graphics;

public enum DrawKind { Rect, RoundedRect, RectOutline, RoundedRectOutline, Gradient, Circle, Ring, Line, Triangle, Texture, Text, Glyph, Shaded, Scene3D }
