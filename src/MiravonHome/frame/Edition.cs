namespace MiravonHome.Frame;

/// <summary>
/// The three product-name tests that tell the editions apart. They differ on purpose: a product name that contains
/// "NorquelsApp" among other text gets the customer colours and images but keeps the standard logo.
/// </summary>
public static class Edition
{
    /// <summary>Theme colours and the image switcher: contains "NorquelsApp" in exact case.</summary>
    public static bool HasCustomerName => Application.productName.Contains("NorquelsApp", StringComparison.Ordinal);

    /// <summary>Edition images, text keys and enlarged buttons: contains "norquelsapp" after conversion to lower case.</summary>
    public static bool IsCustomerLower => Application.productName.ToLowerInvariant().Contains("norquelsapp", StringComparison.Ordinal);

    /// <summary>The logo: equal to "NorquelsApp".</summary>
    public static bool IsCustomerExactly => Application.productName == "NorquelsApp";

    /// <summary>The standard edition's images: contains "Zuvo" in exact case.</summary>
    public static bool HasStandardName => Application.productName.Contains("Zuvo", StringComparison.Ordinal);

    /// <summary>The product names of the editions this build has.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "Zuvo", DataLogicValue.TestEdition, "NorquelsApp" };

    /// <summary>
    /// Null when <paramref name="product"/> selects an edition (it contains "Zuvo" or "NorquelsApp"); else the refusal
    /// with the editions' names. A name that selects none would start a program with no edition's look or pages.
    /// </summary>
    public static string? UnknownProduct(string product)
    {
        if (product.Contains("NorquelsApp", StringComparison.Ordinal) || product.Contains("Zuvo", StringComparison.Ordinal)) return null;
        return "Unknown product '" + product + "'. Editions of this build: " + string.Join(", ", Names.Select(n => n.Contains(' ') ? "\"" + n + "\"" : n));
    }
}
