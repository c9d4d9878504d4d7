using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The banner at the top of the exercise scene that tells the patient, while the store refuses the session's
/// results (a full disk), that they are kept and will be saved once there is room; it goes once they are stored.
/// The session goes on under it: the banner takes no touches.
/// </summary>
public class StoreWriteNotice : Component
{
    public const string ObjectName = "StoreWriteNotice";
    public const string TextKey = "RESULTS_NOT_SAVED";

    public GameObject? banner;

    public bool Shown => banner != null && banner.activeSelf;

    protected override void Update()
    {
        bool waiting = PendingWrites.Instance.Any;
        if (banner != null && banner.activeSelf != waiting) banner.SetActive(waiting);
    }

    /// <summary>The notice under <paramref name="canvas"/>, built last so that it draws over the pages.</summary>
    public static StoreWriteNotice Build(GameObject canvas)
    {
        var holder = ScreenKit.Fill(canvas, ObjectName);
        var notice = holder.AddComponent<StoreWriteNotice>();
        // Over the cardio module too, which draws over the exercise interface.
        var own = holder.AddComponent<Canvas>();
        own.overrideSorting = true;
        own.sortingOrder = MiravonHome.Cardio.CardioModuleBuilder.SortingOrder + 10;
        var banner = ScreenKit.Box(holder, "Banner", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-760, -64 - 160), new Vector2(760, -64));
        var card = ScreenKit.Card(banner, Color.FromBytes(0x8A, 0x1C, 0x1C));
        card.raycastTarget = false;
        ScreenKit.Label(banner, "Text", TextKey, 32, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(48, 16), new Vector2(-48, -16));
        banner.SetActive(false);
        notice.banner = banner;
        return notice;
    }
}
