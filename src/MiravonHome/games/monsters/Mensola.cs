/*
 * Holds one shelf's monster: createMonster replaces it with a random prefab copy, and hightlight
 * passes the lighting on to it. The manager finds a shelf by id, which is its monster's number.
 */
using System.Numerics;

namespace MiravonHome.Games.Monsters;

/// <summary>A shelf of the wall: it makes and holds one monster and is lit or dimmed with it.</summary>
public class Mensola : Actor
{
    public GameObject?[] monsterPrefabs = Array.Empty<GameObject?>();
    public bool unlit;
    public GameObject? currMoster;

    /// <summary>
    /// An empty shelf reads as 0, which no monster has because the manager numbers them from 1.
    /// </summary>
    public int id => currMoster?.GetComponent<Monster>()?.id ?? 0;

    public Monster? monster => currMoster?.GetComponent<Monster>();

    public void createMonster(int number)
    {
        if (currMoster != null) Destroy(currMoster);
        var live = monsterPrefabs.Where(p => p != null).ToArray();
        if (live.Length == 0) return;
        // Parented to the shelf, the monster shrinks with it on larger boards.
        var made = Instantiate(live[GameRandom.Range(0, live.Length)]!, transform);
        made.SetActive(true);
        made.transform.localPosition = new Vector3(0, 1.6f, -0.1f);
        currMoster = made;
        made.GetComponent<Monster>()?.setSprite(number);
    }

    public void hightlight(bool state, bool avoidTag, bool sound)
    {
        unlit = state;
        monster?.hightlight(state, avoidTag, sound);
    }
}
