using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>The title of the messages panel with the number of unread messages.</summary>
public class NumMessages : Component
{
    public const string Title = "YOUR_MESSAGES";

    /// <summary>Recounts from the stored last-read time; the argument is not needed for that.</summary>
    public void UpdateNumMessages(DateTime lastMessageDate)
    {
        int count = PatientMessages.CountUnread(User.id);
        var tr = GetComponent<Translation>();
        if (tr != null)
        {
            tr.code = Title;
            tr.Retranslate();
        }
        if (count == 0) return;
        var text = GetComponent<Text>();
        if (text != null) text.text += string.Format(System.Globalization.CultureInfo.InvariantCulture, " <color=#96A1C0>({0})</color>", count);
    }
}
