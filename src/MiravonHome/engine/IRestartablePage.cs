namespace MiravonHome.Engine;

/// <summary>What the session runner needs of a biofeedback page when a tutorial is replayed: restart its exercise.</summary>
public interface IRestartablePage
{
    void onRestart();
}
