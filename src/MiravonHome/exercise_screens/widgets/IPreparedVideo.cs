namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// What the tutorial video's fader reads of the video player on the object "VideoMgr": whether it is prepared, the
/// event of its preparation completing, the frame it shows and its picture.
/// </summary>
public interface IPreparedVideo
{
    bool isPrepared { get; }
    long frame { get; }
    Texture2D? texture { get; }
    event Action? prepareCompleted;
}
