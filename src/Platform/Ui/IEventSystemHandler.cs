namespace Platform.Ui;

/// <summary>The base of every handler interface the event system calls.</summary>
public interface IEventSystemHandler { }
