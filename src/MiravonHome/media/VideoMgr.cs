namespace MiravonHome.Media;

/// <summary>Video playback of the exercise scene, on the manager object "VideoMgr".</summary>
public class VideoMgr : Component
{
    /// <summary>Where the exercise videos are read from: the persistent data folder and a slash.</summary>
    public string videoFolder = "";
    public bool playOnAwake = true;
    public bool waitForFirstFrame;
    public string targetMaterialProperty = "";
    public bool audioOutput = true;

    public void init()
    {
        playOnAwake = false;
        waitForFirstFrame = true;
        targetMaterialProperty = "_MainTex";
        audioOutput = false;
        videoFolder = Application.persistentDataPath + "/";
    }
}
