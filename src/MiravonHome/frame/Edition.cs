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
}
