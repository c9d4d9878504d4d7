namespace Platform.Video;

/// <summary>Where the picture goes: <see cref="APIOnly"/> and the camera planes only fill <see cref="VideoPlayer.texture"/>
/// (a raw image shows it); <see cref="MaterialOverride"/> also puts it on the target material's property.</summary>
public enum VideoRenderMode { CameraFarPlane, CameraNearPlane, RenderTexture, MaterialOverride, APIOnly }
