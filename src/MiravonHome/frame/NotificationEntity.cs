namespace MiravonHome.Frame;

/// <summary>One clinician notification as the bell, the recap page and the notification page list it.</summary>
public class NotificationEntity
{
    public enum Typology { PERSONAL_NOTIFICATION = 0, GENERIC_NOTIFICATION = 1 }

    public int id { get; set; }
    /// <summary>The text of the notification.</summary>
    public string payLoad { get; set; }
    public Typology typology { get; set; }
    public DateTime date { get; set; }
    public string url { get; set; }
    /// <summary>False when the record is made.</summary>
    public bool read { get; set; }

    public NotificationEntity(int id, string payLoad, Typology typology, DateTime date, string url)
    {
        this.id = id;
        this.payLoad = payLoad;
        this.typology = typology;
        this.date = date;
        this.url = url;
        read = false;
    }

    public void readMe() => read = true;
}
