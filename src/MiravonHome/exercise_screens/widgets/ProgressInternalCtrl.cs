/*
 * Enabling the object makes the mask opaque and looks up the player; the fade starts at once if
 * the player is prepared, otherwise when prepareCompleted fires. Both routes meet in OnPrepared,
 * which drops the subscription and starts the FadeOut coroutine. Update runs apart from the fade
 * and hands the player's texture to the raw image.
 */
using System.Collections;
using Platform.Ui;
using Platform.Video;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>
/// Fades out the mask over the tutorial video once the player has really started (past frame 15, then 1 s more),
/// so that its first frames never show, and puts the player's picture on <see cref="RawImageVPFramed"/> once past frame 5.
/// </summary>
public class ProgressInternalCtrl : Component
{
    public Image? VPReadyFade;
    public float VPReadyFadeOutSpeed = 2;
    public RawImage? RawImageVPFramed;
    public Color VPReadyFadeColor = Color.black;
    public VideoPlayer? TutorialVideoPlayerCamera;
    public float VPReadyFadeAlpha;

    /// <summary>
    /// Set only while subscribed, so StopListening can run from both OnDisable and OnPrepared
    /// without harm when there is nothing to remove.
    /// </summary>
    private VideoPlayer? listening;

    protected override void OnEnable()
    {
        VPReadyFadeAlpha = 1;
        if (VPReadyFade != null)
        {
            VPReadyFadeColor = VPReadyFade.color;
            VPReadyFade.color = VPReadyFadeColor with { a = 1 };
        }
        TutorialVideoPlayerCamera = GameObject.Find("VideoMgr")?.GetComponent<VideoPlayer>();
        if (TutorialVideoPlayerCamera == null) return;
        if (TutorialVideoPlayerCamera.isPrepared) OnPrepared();
        else
        {
            listening = TutorialVideoPlayerCamera;
            listening.prepareCompleted += OnPrepared;
        }
    }

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (listening != null) listening.prepareCompleted -= OnPrepared;
        listening = null;
    }

    private void OnPrepared(VideoPlayer _) => OnPrepared();

    private void OnPrepared()
    {
        StopListening();
        if (gameObject.activeInHierarchy) StartRoutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        while (TutorialVideoPlayerCamera != null && TutorialVideoPlayerCamera.frame < 15) yield return new WaitForSeconds(0.05f);
        // A player that is null also ends the wait above, so the mask still fades.
        yield return new WaitForSeconds(1);
        while (VPReadyFadeAlpha > 0)
        {
            // At speed 2 the alpha goes from 1 to 0 in about half a second; the last step can pass
            // below 0, hence the clamp on the next line.
            VPReadyFadeAlpha -= VPReadyFadeOutSpeed * Time.deltaTime;
            if (VPReadyFade != null) VPReadyFade.color = VPReadyFadeColor with { a = Math.Max(0, VPReadyFadeAlpha) };
            yield return null;
        }
    }

    protected override void Update()
    {
        if (TutorialVideoPlayerCamera is { isPrepared: true, frame: > 5 } p && RawImageVPFramed != null) RawImageVPFramed.texture = p.texture;
    }
}
