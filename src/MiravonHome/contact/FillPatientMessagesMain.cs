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
            HttpResponseMessage? answer = null;
            WebUtility.Get(address, r => answer = r);
            yield return new WaitUntil(() => answer != null);
            try
            {
                if (!answer!.IsSuccessStatusCode)
                {
                    Debug.LogError("HTTP/1.1 " + (int)answer.StatusCode + " " + answer.ReasonPhrase);
                    continue;
                }
                var bytes = answer.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
                Debug.Log("written " + path);
            }
            catch (Exception e) { Debug.LogError(e.Message); }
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
