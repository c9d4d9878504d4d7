/*
 * Fills the device information labels in a single pass when Start runs. Start takes one tabletInfo
 * row from TabletRow and hands its values to Set, after HumanReadableUdi and DateLabel have
 * formatted the UDI and the creation date. It then walks the sensor rows to show each matching kit
 * object and its sensor_kit value.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The device information panel's labels: the tablet's identification and the patient's sensor kits.</summary>
public class InfoPanel : Component
{
    public const string NoDataLog = "No available data for tablet information in the database";

    public Text? Md, Sn, Ref, Udi, CreationDate, Version, BluetoothAddress, ManualSite, AddressMovella, AddressPolar;
    public GameObject? KitMovella, KitPolar;

    protected override void Start()
    {
        var row = TabletRow();
        // Without a row the tablet labels keep the text they had, while the version and sensor
        // kits below are still filled in.
        if (row == null) Debug.Log(NoDataLog);
        else
        {
            Set(Md, row.GetValueOrDefault("md"));
            Set(Sn, row.GetValueOrDefault("sn"));
            Set(Ref, row.GetValueOrDefault("ref"));
            // The (8012) part comes from the running application, not from the row, so the UDI
            // shown changes with the version.
            Set(Udi, HumanReadableUdi(row, Application.version));
            Set(CreationDate, DateLabel(row.GetValueOrDefault("creation_date") ?? ""));
            Set(ManualSite, row.GetValueOrDefault("manual_site"));
        }
        Set(Version, Application.version ?? "");
        foreach (var s in DB.Instance.Get("sensor", new[] { "sensor_address", "sensor_type", "sensor_kit" }))
        {
            // "Movella" and "movella" both match; a missing type becomes "" and matches no case.
            // When rows share a type, the last one's kit stays on the label.
            switch ((s.GetValueOrDefault("sensor_type") ?? "").ToLowerInvariant())
            {
                case "movella":
                    KitMovella?.SetActive(true);
                    Set(AddressMovella, s.GetValueOrDefault("sensor_kit"));
                    break;
                case "polar":
                    KitPolar?.SetActive(true);
                    Set(AddressPolar, s.GetValueOrDefault("sensor_kit"));
                    break;
            }
        }
    }

    /// <summary>
    /// An unassigned label is skipped, and a null value blanks the label.
    /// </summary>
    private static void Set(Text? label, string? value)
    {
        if (label != null) label.text = value ?? "";
    }

    /// <summary>
    /// Null when the table has no rows; of several, the first is used.
    /// </summary>
    public static Dictionary<string, string>? TabletRow() =>
        DB.Instance.Get("tabletInfo", new[] { "md", "sn", "udi_di", "ref", "creation_date", "creation_date_udi", "manual_site" }).FirstOrDefault();

    /// <summary>"(01)…(11)…(8012)…(21)…", the UDI as people read it.</summary>
    public static string HumanReadableUdi(IReadOnlyDictionary<string, string> row, string? version) =>
        "(01)" + row.GetValueOrDefault("udi_di") + "(11)" + row.GetValueOrDefault("creation_date_udi") +
        "(8012)" + version + "(21)" + row.GetValueOrDefault("sn");

    /// <summary>Year and month as "2024-03" from "202403"; a value too short to hold a year, or already written with
    /// a separator after the year ("2024-03-01"), is shown as it is.</summary>
    public static string DateLabel(string creation) =>
        creation.Length <= 4 || !char.IsDigit(creation[4]) ? creation : creation[..4] + "-" + creation[4..];
}
