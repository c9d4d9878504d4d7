/*
 * Rebuilds the message list each time the screen is enabled: OnEnable clears the old rows and
 * fetches, then the answer is stored and Fill lays out the new and the read messages from the
 * store. The time of last reading decides which group a message belongs to. Leaving the screen or
 * clearing the marks calls UpdateStatus on the main panel, so its count and preview row follow.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The messages screen: every stored message of the patient, new ones (with their marks) under "NEW_PLURAL" and the
/// others under "ALREADY_READ", with the clinician's picture. Opening it marks everything as read for the next time.
/// </summary>
public class FillPatientMessages : Component
{
    public const float RowStep = 170, HeaderStep = 80;

    public RawImage? PhysioImage;
    public GameObject? FillPatientMessagesMain;
    public readonly List<PatientMessage> newRows = new();

    protected override void OnEnable()
    {
        BufferClass.buffer.Clear();
        // Walks a copy of the children, so destroying them can't disturb the loop.
        foreach (var child in transform.Children.ToArray()) Destroy(child.gameObject);
        newRows.Clear();
        // Read before the fetch and handed to Fill, so marking everything as read there doesn't
        // change which messages this opening shows as new.
        var lastRead = PatientMessages.LastRead(User.id);
        StartRoutine(PatientMessages.Fetch(this, answer =>
        {
            PatientMessages.Store(answer);
            Fill(lastRead);
        }));
    }

    private void Fill(DateTime lastRead)
    {
        var all = PatientMessages.All(User.id);
        var fresh = all.Where(m => PatientMessages.Normalise(m["created_at"]) > lastRead).ToList();
        var read = all.Except(fresh).ToList();
        PatientMessages.MarkAllRead(User.id);

        // The picture comes from the first new message, or the first read one when nothing is new.
        var pictureOf = fresh.FirstOrDefault() ?? read.FirstOrDefault();
        if (pictureOf == null) Debug.Log("No image for physio");
        else
        {
            var path = PatientMessages.AvatarPath(pictureOf["url"]);
            // Nothing is downloaded here: the picture appears only if its file is already on disk,
            // where FillPatientMessagesMain puts it.
            if (pictureOf["url"].Length > 0 && File.Exists(path))
            {
                Debug.Log("loading " + path);
                var sprite = Helper.LoadSprite(path);
                if (PhysioImage != null && sprite?.texture != null) PhysioImage.texture = sprite.texture;
            }
            else Debug.Log("Physio image not available in assets");
        }

        // Distance down from the top, advanced by Place. With two new messages the header is at 0,
        // the rows at 80 and 250, the second header at 420 and its first row at 500.
        float y = 0;
        if (fresh.Count > 0)
        {
            Header("NEW_PLURAL", ref y);
            foreach (var m in fresh)
            {
                var row = MessageRows.Row(transform, m, true);
                Place(row, ref y, RowStep);
                newRows.Add(row.GetComponent<PatientMessage>()!);
            }
        }
        if (read.Count > 0)
        {
            Header("ALREADY_READ", ref y);
            foreach (var m in read) Place(MessageRows.Row(transform, m, false), ref y, RowStep);
        }
        foreach (var child in transform.Children)
            child.position = child.position with { Z = 90 };
    }

    private void Header(string key, ref float y)
    {
        MessageRows.Register(Runtime.Current.Templates);
        var header = Runtime.Current.Templates.Instantiate(MessageRows.HeaderTemplate, transform, false);
        header.GetComponent<Text>()!.text = (Base.instance?.i18nMgr ?? I18nMgr.instance)._(key);
        Place(header, ref y, HeaderStep);
    }

    private static void Place(GameObject o, ref float y, float step)
    {
        // Negated because y grows upwards in the layout while the list runs down.
        if (o.transform is RectTransform rt) rt.anchoredPosition = new Vector2(0, -y);
        y += step;
    }

    public void SetMessagesAsReaded()
    {
        for (int i = newRows.Count - 1; i >= 0; i--) newRows[i].hideUnreadImgFeedback();
        FillPatientMessagesMain?.GetComponent<FillPatientMessagesMain>()?.UpdateStatus();
    }

    public void OnBackClicked() => FillPatientMessagesMain?.GetComponent<FillPatientMessagesMain>()?.UpdateStatus();
}
