namespace MiravonHome.Server.Media;

/// <summary>Video: Source is a motion of <see cref="Figure"/>; Image: Source is SVG text; Audio: Source is the text to speak.</summary>
public enum MediaKind { Video, Image, Audio }
