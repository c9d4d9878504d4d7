/*
 * Holds named colours as static read-only fields.
 */
namespace MiravonHome.Frame;

/// <summary>Colours shared by every edition.</summary>
public static class Palette
{
    /// <summary>
    /// Same bytes as ObjButton.defaultColor, which does not read this field.
    /// </summary>
    public static readonly Color grey = Color.FromBytes(116, 122, 129);
    public static readonly Color cyan = Color.FromBytes(121, 143, 168);
    public static readonly Color dark = Color.FromBytes(21, 24, 27);
    public static readonly Color lightGreen = Color.FromBytes(80, 255, 188);
}
