/*
 * Tells a routine which point of the frame steps it.
 */
namespace Platform.Scenes;

/// <summary>
/// In a frame, Fixed passes run before Frame.
/// </summary>
internal enum RoutinePhase { Start, Frame, Fixed, EndOfFrame }
