namespace Platform.Ble;

/// <summary>A message the plug-in sent: radio time, target object, method, text.</summary>
public readonly record struct SentMessage(double Time, string Target, string Method, string Text);
