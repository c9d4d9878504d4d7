/*
 * Replays the patient's introduction videos by switching the player object on and handing the
 * stored list to VideoController.StartList.
 */
namespace MiravonHome.Media;

/// <summary>The button that plays the patient's introduction videos again; hidden when the patient has none.</summary>
public class RewatchInitialVideo : Component
{
    protected override void OnEnable()
    {
        var row = VideoController.PatientRow();
        if ((row?.GetValueOrDefault("video_list") ?? "").Length == 0) gameObject.SetActive(false);
    }

    public void RewatchVideos()
    {
        var holder = Helper.Find(VideoController.PlayerObject);
        var controller = holder?.GetComponentInChildren<VideoController>(true);
        if (holder == null || controller == null) return;
        // Must be set before the holder is activated: VideoController.OnEnable returns at once on
        // it, so it starts no playback of its own.
        controller.notAtStart = true;
        holder.SetActive(true);
        var row = VideoController.PatientRow();
        var list = row?.GetValueOrDefault("video_list") ?? "";
        if (list.Length > 0)
        {
            Debug.Log("I've some videos to watch");
            controller.StartList(list);
            return;
        }
        // The holder was activated before the list was read, so an empty list hides it again.
        holder.SetActive(false);
        Debug.Log("No video to watch");
    }
}
