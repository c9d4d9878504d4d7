namespace Platform.Bundles;

/// <summary>Why a bundle's content does not check out; the bundle is refused.</summary>
internal sealed class BundleFormatException(string message) : Exception(message);
