namespace Platform.Android;

/// <summary>A Java exception surfacing in the caller, with the Java class of the failure in its message.</summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message) : base(message) { }

    public static AndroidJavaException NoSuchMethod(string owner, string method) =>
        new("java.lang.NoSuchMethodError: no method " + method + " in " + owner);

    public static AndroidJavaException NoSuchField(string owner, string field) =>
        new("java.lang.NoSuchFieldError: no field " + field + " in " + owner);

    public static AndroidJavaException BadArguments(string owner, string method, string why) =>
        new("java.lang.IllegalArgumentException: " + owner + "." + method + ": " + why);
}
