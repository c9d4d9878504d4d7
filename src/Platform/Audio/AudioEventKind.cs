/*
 * Tags an AudioEvent with the backend call it records; Gain stands for SetGain.
 */
namespace Platform.Audio;

public enum AudioEventKind { Play, Pause, Resume, Stop, Gain }
