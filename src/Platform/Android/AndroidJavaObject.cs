namespace Platform.Android;

/// <summary>
/// A reference to a Java object: calls a method or reads a field by its Java name. Results that are Java objects come
/// back as <see cref="AndroidJavaObject"/>; texts, booleans, numbers and byte or text arrays come back as they are.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    protected IJavaObject? target;

    protected AndroidJavaObject() { }

    public AndroidJavaObject(IJavaObject target) => this.target = target;

    /// <summary>The host object behind the reference (null once disposed).</summary>
    public IJavaObject? HostObject => target;

    public void Call(string methodName, params object?[] args) => Invoke(methodName, args);

    public T Call<T>(string methodName, params object?[] args) => Convert<T>(Invoke(methodName, args), methodName);

    public T Get<T>(string fieldName)
    {
        var t = target ?? throw new AndroidJavaException("java.lang.NullPointerException: released object");
        return Convert<T>(t.Get(fieldName), fieldName);
    }

    protected object? Invoke(string methodName, object?[]? args)
    {
        var t = target ?? throw new AndroidJavaException("java.lang.NullPointerException: released object");
        return t.Call(methodName, Unwrap(args ?? Array.Empty<object?>()));
    }

    private static object?[] Unwrap(object?[] args)
    {
        var copy = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) copy[i] = args[i] is AndroidJavaObject o ? o.target : args[i];
        return copy;
    }

    protected static T Convert<T>(object? value, string member)
    {
        if (value == null) return default!;
        if (value is T t) return t;
        if (typeof(T) == typeof(AndroidJavaObject) && value is IJavaObject jo) return (T)(object)new AndroidJavaObject(jo);
        try
        {
            var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            return (T)System.Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new AndroidJavaException("java.lang.ClassCastException: " + member + " returned " + value.GetType().Name +
                                           ", not " + typeof(T).Name);
        }
    }

    public void Dispose()
    {
        target = null;
        GC.SuppressFinalize(this);
    }
}
