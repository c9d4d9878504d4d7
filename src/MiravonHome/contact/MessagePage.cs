namespace MiravonHome.Contact;

/// <summary>
/// The clinician's messages of the session on the object "MessagePage": the one shown before the session and the
/// one after it (an empty message skips its page).
/// </summary>
public class MessagePage : Component
{
    public string messageBefore = "";
    public string messageAfter = "";

    public void setMessages(string before, string after)
    {
        messageBefore = before ?? "";
        messageAfter = after ?? "";
    }
}
