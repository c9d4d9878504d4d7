/*
 * Tells the desktop host from Android with two enum values.
 */
namespace Platform.Android;

public enum RuntimePlatform { Desktop, Android }
