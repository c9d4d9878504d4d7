using System.Collections;
using System.Numerics;

using Platform.Physics2D;
using Platform.Ui;

namespace MiravonHome.Games.Balls;

/// <summary>
/// A basket: it wants one kind of ball, shown by its marker, and counts the balls that fall in — of the wanted kind as
/// right, any other as wrong (the marker's red cross shows for half a second). A change of the wanted kind blinks the
/// marker, shows the new ball and pops it; balls arriving before the change is over count against the old kind.
/// </summary>
public class BallChecker : Actor, ITriggerHandler2D
{
    public string DefaultTag = BallsGameManager.Kinds[0];
    public string wantedTag = BallsGameManager.Kinds[0];
    public Sprite?[] ballsSprites = new Sprite?[4];
    public AudioSource?[] sounds = Array.Empty<AudioSource?>();
    public bool swaping;
    public int rightBalls, wrongBalls;
    public SpriteRenderer? ballMarker;
    /// <summary>Where a caught ball settles, in world space.</summary>
    public Vector3 catchAt;

    protected override void Start()
    {
        if (GetComponent<BoxCollider2D>() is { } box) box.isTrigger = true;
        // The right and the wrong ball's sounds, in that order, are the sources of the basket's children.
        sounds = GetComponentsInChildren<AudioSource>(true);
    }

    public void reset()
    {
        rightBalls = 0;
        wantedTag = DefaultTag;
        ballMarker = transform.childCount > 0 ? transform.GetChild(0).GetComponent<SpriteRenderer>() : ballMarker;
        if (ballMarker != null) ballMarker.sprite = ballsSprites[GetTagSpriteIndex(DefaultTag)];
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var ball = other.GetComponent<BallFlight>();
        if (ball == null || ball.caught) return;
        ball.Catch(this);
        if (other.gameObject.tag == wantedTag)
        {
            rightBalls++;
            Play(0);
        }
        else
        {
            WrongMark()?.SetActive(true);
            Play(1);
            StartRoutine(removeFailX());
            wrongBalls++;
        }
    }

    private void Play(int i)
    {
        if (i < sounds.Length) sounds[i]?.Play();
    }

    private GameObject? WrongMark() => ballMarker != null && ballMarker.transform.childCount > 0 ? ballMarker.transform.GetChild(0).gameObject : null;

    public IEnumerator removeFailX()
    {
        yield return new WaitForSeconds(0.5f);
        WrongMark()?.SetActive(false);
    }

    /// <summary>Changes the wanted kind to <paramref name="tag"/> once any change under way is over.</summary>
    public IEnumerator Swap(string tag)
    {
        while (swaping) yield return null;
        swaping = true;
        var marker = ballMarker;
        for (float i = 0; i < 0.4f; i += 0.1f)
        {
            if (marker != null) marker.enabled = false;
            yield return new WaitForSeconds(i);
            if (marker != null) marker.enabled = true;
            yield return new WaitForSeconds(i);
        }
        if (marker != null)
        {
            marker.sprite = ballsSprites[GetTagSpriteIndex(tag)];
            var t = marker.transform;
            while (t.localScale.X < 1.5f)
            {
                t.localScale += new Vector3(0.1f, 0.1f, 0);
                yield return null;
            }
            while (t.localScale.X > 0.45f)
            {
                t.localScale -= new Vector3(0.05f, 0.05f, 0);
                yield return null;
            }
        }
        swaping = false;
        wantedTag = tag;
    }

    /// <summary>The kind's index for a ball tag; an unknown tag is logged and shows the first kind.</summary>
    public static int GetTagSpriteIndex(string tag)
    {
        int i = Array.IndexOf(BallsGameManager.Kinds, tag);
        if (i >= 0) return i;
        Debug.Log("ball tag not found");
        return 0;
    }
}
