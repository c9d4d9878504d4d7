using System.Collections;

namespace MiravonHome.Contact;

/// <summary>
/// The messages panel of the patient home: fetches the patient's messages, downloads the clinicians' avatars, shows
/// the unread count in its title and one row: the newest unread message, or else the newest read one.
/// </summary>
public class FillPatientMessagesMain : Component
{
    public NumMessages? TitleText;
    public readonly List<GameObject> rows = new();
    public DateTime lastRead = PatientMessages.Epoch;

    protected override void OnEnable()
    {
        rows.Clear();
        lastRead = PatientMessages.LastRead(User.id);
        StartRoutine(PatientMessages.Fetch(this, OnAnswer));
    }

    private void OnAnswer(Response answer)
    {
        PatientMessages.Store(answer);
        StartRoutine(DownloadAvatars());
    }

    private IEnumerator DownloadAvatars()
    {
        string origin = PatientMessages.Origin(Helper.Data()?.server ?? "");
        foreach (var row in PatientMessages.All(User.id))
        {
            var url = row["url"];
            if (string.IsNullOrEmpty(url)) continue;
            var path = PatientMessages.AvatarPath(url);
            if (File.Exists(path))
            {
                Debug.Log("skipping " + path);
                continue;
            }
            var address = origin + url;
            Debug.Log("downloading " + address);
            Download? got = null;
            // The answer is released once its callback returns, so its bytes are taken inside it.
            WebUtility.Get(address, r => got = Download.Of(r));
            yield return new WaitUntil(() => got != null);
            if (got!.error != null)
            {
                Debug.LogError(got.error);
                continue;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, got.bytes);
                Debug.Log("written " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError(e.Message); }
        }
        var title = Helper.Find("MessageMainPanel")?.transform.Find("Title")?.GetComponent<NumMessages>() ?? TitleText;
        title?.UpdateNumMessages(lastRead);
        Preview();
    }

    public void UpdateStatus()
    {
        TitleText?.UpdateNumMessages(lastRead);
        lastRead = PatientMessages.LastRead(User.id);
        Preview();
    }

    private void Preview()
    {
        foreach (var r in rows) Destroy(r);
        rows.Clear();
        var all = PatientMessages.All(User.id);
        var unread = all.FirstOrDefault(m => PatientMessages.Normalise(m["created_at"]) > lastRead);
        var shown = unread ?? all.FirstOrDefault();
        if (shown != null) rows.Add(MessageRows.Row(transform, shown, unread != null));
    }
}
