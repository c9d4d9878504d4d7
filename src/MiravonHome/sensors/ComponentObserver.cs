namespace MiravonHome.Sensors;

/// <summary>An observer of a <see cref="ComponentSubject"/>.</summary>
public interface ComponentObserver
{
    void update(string message, NotifyArgs args);
}
