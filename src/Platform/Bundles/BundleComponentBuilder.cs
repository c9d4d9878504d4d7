using System.Text.Json;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>Configures one component of a kind on an object being made from a bundle template.</summary>
public delegate void BundleComponentBuilder(GameObject go, JsonElement data, BundleContext ctx);
