namespace Platform.Android;

/// <summary>A call handed to the Android UI thread.</summary>
public delegate void AndroidJavaRunnable();
