namespace Platform.Scenes;

/// <summary>An owned member of a component that instancing copies instead of sharing.</summary>
public interface IInstanceCopy
{
    /// <summary>A copy for a new instance; <paramref name="remap"/> turns references into the original tree into the copy's.</summary>
    object CopyForInstance(Func<object, object> remap);
}
