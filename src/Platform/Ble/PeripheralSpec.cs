/*
 * Converts between the text form of a simulated peripheral and a record, with ToString writing a
 * form that Parse accepts.
 */
namespace Platform.Ble;

/// <summary>One simulated peripheral of the host: its kind, address and advertised name.</summary>
public sealed record PeripheralSpec(PeripheralKind Kind, string Address, string Name)
{
    /// <summary>Reads "kind=address/name" (kinds: xsens, polar, o2ring).</summary>
    public static PeripheralSpec Parse(string text)
    {
        int eq = text.IndexOf('=');
        int slash = text.IndexOf('/');
        // A missing slash gives -1 and so also falls below eq; an empty kind gives eq = 0.
        if (eq <= 0 || slash < eq) throw new FormatException("A peripheral is written kind=address/name: " + text);
        var kindText = text[..eq].Trim().ToLowerInvariant();
        var kind = kindText switch
        {
            "xsens" or "dot" => PeripheralKind.Xsens,
            "polar" => PeripheralKind.Polar,
            "o2ring" or "o2" or "viatom" => PeripheralKind.O2Ring,
            _ => throw new FormatException("Unknown peripheral kind " + kindText + " (xsens, polar, o2ring)"),
        };
        var address = text[(eq + 1)..slash].Trim();
        // Only the first slash separates, so "polar=aa/H10/2" yields the name "H10/2". An empty
        // name is accepted.
        var name = text[(slash + 1)..].Trim();
        if (address.Length == 0) throw new FormatException("A peripheral needs an address: " + text);
        return new PeripheralSpec(kind, address.ToUpperInvariant(), name);
    }

    /// <summary>
    /// Aliases are not kept: a spec read from "dot=..." is written as "xsens=...".
    /// </summary>
    public override string ToString() => Kind.ToString().ToLowerInvariant() + "=" + Address + "/" + Name;
}
