namespace Platform.Scenes;

/// <summary>Resumes after the frame has been laid out and drawn.</summary>
public sealed class WaitForEndOfFrame { }
