namespace Platform.Video;

/// <summary><see cref="None"/>: the file's sound is not played; <see cref="Direct"/>: it plays through an audio source
/// of the player's object.</summary>
public enum VideoAudioOutputMode { None, AudioSource, Direct }
