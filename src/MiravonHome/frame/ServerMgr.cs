namespace MiravonHome.Frame;

/// <summary>The server manager slot of the manager container; it has no behaviour of its own.</summary>
public class ServerMgr : Component
{
}
