namespace Platform.Android;

/// <summary>
/// A Java class found by its fully qualified name among the classes the host provides (<see cref="JavaClassRegistry"/>).
/// A missing class raises <see cref="AndroidJavaException"/> ("java.lang.ClassNotFoundException"), as on a device
/// whose build lacks the plug-in.
/// </summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    public string ClassName { get; }

    public AndroidJavaClass(string className)
    {
        ClassName = className;
        target = JavaClassRegistry.Find(className)
                 ?? throw new AndroidJavaException("java.lang.ClassNotFoundException: " + className);
    }

    public void CallStatic(string methodName, params object?[] args) => Invoke(methodName, args);

    public T CallStatic<T>(string methodName, params object?[] args) => Convert<T>(Invoke(methodName, args), methodName);

    public T GetStatic<T>(string fieldName) => Get<T>(fieldName);
}
