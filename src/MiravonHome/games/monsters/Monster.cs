using Platform.Ui;

namespace MiravonHome.Games.Monsters;

/// <summary>A monster on its shelf: its identity, its look, whether it is the one to find, and how it is lit.</summary>
public class Monster : Actor
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    /// <summary>True while drawn in full light, whatever the spotlight does (a shown target, a found monster).</summary>
    public bool unlit;
    public int id;

    public void setSprite(int id)
    {
        this.id = id;
        var r = GetComponent<SpriteRenderer>();
        if (r != null && sprites.Length > 0) r.sprite = sprites[GameRandom.Range(0, sprites.Length)];
        gameObject.tag = MonstersGameManager.Untagged;
    }

    public void setYouAreATarget() => gameObject.tag = MonstersGameManager.TargetTag;

    public void hightlight(bool state, bool avoidTag, bool sound)
    {
        if (state)
        {
            if (sound) GetComponent<AudioSource>()?.Play();
            unlit = true;
        }
        else unlit = false;
        if (avoidTag) gameObject.tag = MonstersGameManager.Untagged;
    }
}
