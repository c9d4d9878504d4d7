/*
 * Tells whether a video is given as a clip or a URL.
 */
namespace Platform.Video;

public enum VideoSource { VideoClip, Url }
