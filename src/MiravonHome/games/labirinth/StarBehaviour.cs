using Platform.Physics3D;

namespace MiravonHome.Games.Labirinth;

/// <summary>A star of a maze: the ball (an object named with "Player") picks it up with its sound and it goes.</summary>
public class StarBehaviour : Component, ITriggerHandler3D
{
    public AudioSource? starPickUp;

    public void OnTriggerEnter3D(Collider3D other)
    {
        if (!other.gameObject.name.Contains("Player")) return;
        starPickUp?.Play();
        gameObject.SetActive(false);
    }
}
