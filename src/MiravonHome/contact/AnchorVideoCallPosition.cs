namespace MiravonHome.Contact;

/// <summary>Where the call panel sits while the screen is shared.</summary>
public enum AnchorVideoCallPosition { Center = 0, TopLeft = 1, TopRight = 2, BottomLeft = 3, BottomRight = 4, CenterLeft = 5, CenterRight = 6 }
