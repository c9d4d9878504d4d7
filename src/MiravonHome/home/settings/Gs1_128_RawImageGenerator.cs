/*
 * Builds the barcode text from the tablet's data row and the application version and turns it into
 * a texture on the raw image of the same object. Start reads the row, has Content join the fields
 * and passes the result to Regenerate, which encodes it with ZXing, reorders the colour bytes and
 * assigns the texture. Regenerate looks up the raw image itself when Start has not done so, so it
 * can also be called with other text.
 */
using Platform.Ui;
using ZXing;
using ZXing.OneD;

namespace MiravonHome.Home;

/// <summary>Draws the tablet's UDI as a GS1-128 barcode into the raw image of its object.</summary>
public class Gs1_128_RawImageGenerator : Component
{
    public const char GS1_128_GROUP_SEPARATOR = 'ñ';
    /// <summary>
    /// The version varies in length, so a reader needs this character to see that the 21 after it
    /// starts a new field.
    /// </summary>
    public const char AsciiGroupSeparator = (char)29;

    public Text? udi;
    public int width = 600;
    public int height = 200;
    public int margin;
    public bool generateOnStart = true;
    private RawImage? _raw;

    protected override void Start()
    {
        var row = InfoPanel.TabletRow();
        if (row == null)
        {
            Debug.Log(InfoPanel.NoDataLog);
            return;
        }
        var content = Content(row, Application.version);
        _raw = GetComponent<RawImage>();
        if (generateOnStart) Regenerate(content);
    }

    /// <summary>FNC1, then (01) GTIN, (11) production date, (8012) software version ended by the group separator, (21) serial.</summary>
    public static string Content(IReadOnlyDictionary<string, string> row, string? version) =>
        GS1_128_GROUP_SEPARATOR + "01" + row.GetValueOrDefault("udi_di") + "11" + row.GetValueOrDefault("creation_date_udi") +
        "8012" + version + AsciiGroupSeparator + "21" + row.GetValueOrDefault("sn");

    public void Regenerate(string content)
    {
        var writer = new BarcodeWriterPixelData
        {
            Format = BarcodeFormat.CODE_128,
            Options = new Code128EncodingOptions { Width = width, Height = height, Margin = margin, GS1Format = true },
        };
        var pixels = writer.Write(content);
        // The writer gives BGRA; the texture takes RGBA.
        var rgba = new byte[pixels.Width * pixels.Height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Source bytes 10, 20, 30, 255 become 30, 20, 10, 255: blue and red swap, green and
            // alpha keep their places.
            rgba[i] = pixels.Pixels[i + 2];
            rgba[i + 1] = pixels.Pixels[i + 1];
            rgba[i + 2] = pixels.Pixels[i];
            rgba[i + 3] = pixels.Pixels[i + 3];
        }
        var texture = new Texture2D(pixels.Width, pixels.Height, rgba) { name = "UdiBarcode" };
        texture.Apply();
        _raw ??= GetComponent<RawImage>();
        if (_raw != null) _raw.texture = texture;
    }

    public static string AddSeparatorIfNeeded(string s, bool hasMoreAfterVariableField) =>
        hasMoreAfterVariableField ? s + GS1_128_GROUP_SEPARATOR : s;
}
