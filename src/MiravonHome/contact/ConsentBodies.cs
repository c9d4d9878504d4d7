using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MiravonHome.Contact;

/// <summary>The two acceptance bodies of the consent and the rule that lets the patient send.</summary>
public static class ConsentBodies
{
    /// <summary>
    /// {"privacy_consent_actions":[{"action_id":"11","value":"True"},…]}, one object per action in record order; empty
    /// text for a record with no action or more than three.
    /// </summary>
    public static string Acceptance(ConsentModel? model, IReadOnlyList<bool> toggles)
    {
        var actions = model?.actions ?? new List<ConsentAction>();
        if (actions.Count < 1 || actions.Count > 3) return "";
        return Write(w =>
        {
            w.WritePropertyName("privacy_consent_actions");
            w.WriteStartArray();
            for (int i = 0; i < actions.Count; i++)
            {
                w.WriteStartObject();
                w.WriteString("action_id", (actions[i]?.id ?? 0).ToString(CultureInfo.InvariantCulture));
                w.WriteString("value", i < toggles.Count && toggles[i] ? "True" : "False");
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>The older form's body: {"actions":[{"id":"1","value":…},{"id":"2","value":…}]} from its two toggles.</summary>
    public static string Older(bool first, bool second) => Write(w =>
    {
        w.WritePropertyName("actions");
        w.WriteStartArray();
        foreach (var (id, on) in new[] { ("1", first), ("2", second) })
        {
            w.WriteStartObject();
            w.WriteString("id", id);
            w.WriteString("value", on ? "True" : "False");
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>
    /// Sending is allowed once every mandatory action among the shown ones is switched on; a record without any
    /// mandatory action (or with a number of actions the screen can't show) leaves the button as it is (null).
    /// </summary>
    public static bool? MaySend(ConsentModel? model, IReadOnlyList<bool> toggles, int shown = 3)
    {
        var actions = model?.actions;
        if (actions == null || actions.Count < 1 || actions.Count > shown) return null;
        bool any = false, all = true;
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i]?.mandatory != true) continue;
            any = true;
            if (!(i < toggles.Count && toggles[i])) all = false;
        }
        return any ? all : null;
    }

    private static string Write(Action<Utf8JsonWriter> members)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
