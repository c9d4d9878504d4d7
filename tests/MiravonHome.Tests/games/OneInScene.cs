using MiravonHome.Frame;
using Platform.Scenes;

namespace MiravonHome.Tests.Games;

/// <summary>
/// The one component of type <typeparamref name="T"/> in the active scene, for lookups a played game makes every
/// frame. A search walks the whole scene, so the one found is kept while it lives; every
/// <see cref="CheckEvery"/>-th read, and whenever the kept one is destroyed, the scene is searched again and must hold
/// exactly one.
/// </summary>
internal sealed class OneInScene<T> where T : Component
{
    internal const int CheckEvery = 30;
    private T? found;
    private int reads;

    public T Value
    {
        get
        {
            if (found is { IsDestroyed: false } && ++reads % CheckEvery != 0) return found;
            return found = Base.FindObjectsOfTypeAll<T>().Single();
        }
    }
}
