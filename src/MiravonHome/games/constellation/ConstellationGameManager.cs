using System.Collections;
using System.Numerics;
using Platform.Physics2D;
using Platform.Ui;

namespace MiravonHome.Games.Constellation;

/// <summary>
/// The Constellation game: the two angles steer a sight over a night sky. One star of a constellation shines at a
/// time; holding the sight on it for a second draws the line from the star before and links it (50 points). When the
/// last star is linked the constellation's figure fades in and the next constellation comes, up to the twelfth. The
/// level chooses the first constellation; the progress fills with every star linked over six constellations.
/// </summary>
public class ConstellationGameManager : Component
{
    public int scoreValue = 50, maxConstellationsNumber = 12;
    public GameObject? constellations;
    public GameObject? sight;
    public AudioSource? music1Audio, music2Audio, connectStarsAudio, showAnimalAudio;
    public GameObject[] currConstMarkers = Array.Empty<GameObject>();
    public GameObject[] linesRenderers = Array.Empty<GameObject>();
    public CONSTELLATIONS currConstellationActive;
    public bool gameEndForced;
    public int markersDone;
    public GamesManager? GameLogic;
    public FrontalPlaneMovRTLogic? logic;
    public int difficulty = 2;
    public bool initialized;
    public float moveVer, moveHor, moveV, moveH;
    public bool movementDone, movementRight, movementLeft, movementUp, movementDown, doOnce, tutorialSteps;
    public GameObject? countdownPanel;
    /// <summary>The game's object in the games scene; the content goes with it when the game ends.</summary>
    public GameObject? owner;
    /// <summary>Constellations completed in play before the current one: the progress counts them.</summary>
    public int constellationsDone;
    /// <summary>The progress of play, 0 to 1; it never falls back.</summary>
    public float progress;

    private Routine? countdown, completion;
    private ShootingStar? shootingStar;

    protected override void OnEnable()
    {
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            owner = controller;
            logic = GameLogic?.PlayedLogic as FrontalPlaneMovRTLogic;
        }
        if (logic != null) logic.onTutorial = true;
        if (GameLogic != null) GameLogic.repetitionsIdealDefault = 6;
        gameEndForced = false;
        markersDone = 0;
    }

    private Game? CurrentGame => GameLogic?.PlayedGame;
    private ShootingStar? Sight => shootingStar ??= sight?.GetComponent<ShootingStar>();

    /// <summary>The sight's place for the two angles (degrees): ±40° reach the field's edges, x ±7 and y −5.5 to 4.5.</summary>
    public static Vector2 SightFor(Vector2 angles, bool glass)
    {
        float h = Math.Clamp(angles.X, -75, 75), v = Math.Clamp(angles.Y, -75, 75);
        float hor = (h + 40) / 80 * 14 - 7, ver = (v + 40) / 80 * 10 - 5.5f;
        return new Vector2(Math.Clamp(hor, -7, 7), Math.Clamp(glass ? -ver : ver, -5.5f, 4.5f));
    }

    private void MoveSight()
    {
        var a = logic?.lastAngles ?? Vector2.Zero;
        moveH = Math.Clamp(a.X, -75, 75);
        moveV = Math.Clamp(a.Y, -75, 75);
        moveHor = (moveH + 40) / 80 * 14 - 7;
        moveVer = (moveV + 40) / 80 * 10 - 5.5f;
        if (sight == null || Sight is { isSettingPosition: true }) return;
        var p = SightFor(a, CurrentGame?.smartObject == "Glass");
        sight.transform.position = new Vector3(p.X, p.Y, sight.transform.position.Z);
    }

    protected override void Update()
    {
        if (owner != null && !owner.activeInHierarchy)
        {
            // The game has ended: its content leaves the scene with it.
            Destroy(gameObject);
            return;
        }
        if (!initialized || GameLogic is { exitingGame: true }) return;
        MoveSight();
        if (GameLogic != null)
        {
            GameLogic.SetRepPerc(Progress());
            if (!gameEndForced && GameLogic.repetitionPerc >= 1)
            {
                var game = GameLogic.getGame() ?? CurrentGame;
                if (logic != null && game != null) logic.time = game.time - 3;
                GameLogic.exitingGame = true;
                gameEndForced = true;
            }
        }
        drawLine();
        Pulse();
    }

    /// <summary>
    /// The progress: constellations completed in play and the share of the current one's stars linked, over the
    /// game's goal of constellations; it only grows, so a new constellation does not empty the bar.
    /// </summary>
    public float Progress()
    {
        int goal = Math.Max(1, GameLogic?.repetitionsIdealDefault ?? 6);
        int count = currConstMarkers.Length;
        int shown = Array.FindIndex(currConstMarkers, s => s.activeSelf);
        float here = count == 0 ? 0 : (shown < 0 ? count : shown) / (float)count;
        progress = Math.Max(progress, Math.Clamp((constellationsDone + here) / goal, 0, 1));
        return progress;
    }

    public void Score(int score)
    {
        if (GameLogic == null || logic is { onTutorial: true }) return;
        GameLogic.AddScore(score);
        if (logic != null) logic.score += score;
        // The game keeps its own progress over the one the score would give.
        if (initialized) GameLogic.SetRepPerc(Progress());
    }

    /// <summary>The level for the next game; play starts on its constellation (any other value keeps the level).</summary>
    public void SelectDifficulty(int level)
    {
        if (level is >= 1 and <= 3) difficulty = level;
    }

    /// <summary>The first constellation of a level: Aquila, Draco or Cancer (Draco for any other value).</summary>
    public static CONSTELLATIONS FirstOf(int difficulty) => difficulty switch
    {
        1 => CONSTELLATIONS.Aquila,
        3 => CONSTELLATIONS.Cancer,
        _ => CONSTELLATIONS.Draco,
    };

    public void SkipTutorial()
    {
        markersDone = 0;
        tutorialSteps = false;
        if (countdown == null || countdown.IsDone) countdown = StartRoutine(Countdown());
        ResetLines();
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 1.5f, StartGame);

    public void StartGame()
    {
        // A figure still fading in from the how-to-play must not move play on to another constellation.
        if (completion is { IsDone: false }) StopRoutine(completion);
        completion = null;
        currConstellationActive = FirstOf(difficulty);
        initialized = true;
        constellationsDone = 0;
        progress = 0;
        if (logic != null) logic.onTutorial = false;
        init();
    }

    public void init()
    {
        if (Sight != null) Sight.collisionCallbackListener = activateNextMarker;
        setConstellationActive(currConstellationActive);
        currConstMarkers = readConstMarkers(currConstellationActive);
        linesRenderers = getCurrentConstellationsLines(currConstellationActive);
        ResetLines();
    }

    /// <summary>The scene object of a constellation; none past the last.</summary>
    public GameObject? ConstellationObject(CONSTELLATIONS c) =>
        constellations?.transform.Find(c.ToString())?.gameObject is { } go && Enum.IsDefined(c) ? go : null;

    public void setConstellationActive(CONSTELLATIONS c)
    {
        if (constellations != null)
            foreach (var child in constellations.transform.Children) child.gameObject.SetActive(child.name == c.ToString());
        // A figure shows only once its stars are linked, also when the constellation was played before.
        if (ConstellationObject(c)?.GetComponent<SpriteRenderer>() is { } figure) figure.color = new Color(1, 1, 1, 0);
        music1Audio?.Stop();
        music2Audio?.Stop();
        ((int)c % 2 == 1 ? music2Audio : music1Audio)?.Play();
    }

    /// <summary>The stars of a constellation in linking order, made ready: all hidden but the first, no linked copies left.</summary>
    public GameObject[] readConstMarkers(CONSTELLATIONS c)
    {
        var stars = ConstellationObject(c)?.transform.Find("markers")?.Children.Select(t => t.gameObject).ToArray() ?? Array.Empty<GameObject>();
        setMarkers(stars, true);
        return stars;
    }

    public GameObject[] getCurrentConstellationsLines(CONSTELLATIONS c) =>
        ConstellationObject(c)?.transform.Find("lines")?.Children.Select(t => t.gameObject).ToArray() ?? Array.Empty<GameObject>();

    public void setMarkers(GameObject[] stars, bool activateMarker0)
    {
        foreach (var s in stars) s.SetActive(false);
        if (ConstellationObject(currConstellationActive)?.transform.Find("markedStars") is { } marked)
            foreach (var copy in marked.Children.ToArray()) Destroy(copy.gameObject);
        if (activateMarker0 && stars.Length > 0) stars[0].SetActive(true);
    }

    public void ResetLines()
    {
        foreach (var l in linesRenderers)
            if (l.GetComponent<WorldLine>() is { } line)
            {
                line.positionCount = 2;
                line.SetPosition(0, Vector3.Zero);
                line.SetPosition(1, Vector3.Zero);
            }
    }

    /// <summary>The line to the star shown grows with the dwell and shrinks when the sight leaves; linked lines stay.</summary>
    public void drawLine()
    {
        if (Sight == null) return;
        for (int i = 1; i < currConstMarkers.Length && i - 1 < linesRenderers.Length; i++)
            if (currConstMarkers[i].activeSelf && linesRenderers[i - 1].GetComponent<WorldLine>() is { } line)
                Sight.drawLineBetweenPoints(line, currConstMarkers[i - 1].transform.position, currConstMarkers[i].transform.position);
    }

    /// <summary>The star to link breathes, so that the eye finds it at once.</summary>
    private void Pulse()
    {
        foreach (var s in currConstMarkers)
            if (s.activeSelf && s.GetComponent<SpriteRenderer>() is { } r)
                r.size = new Vector2(1.4f, 1.4f) * (1 + 0.12f * MathF.Sin(Time.time * 5));
    }

    /// <summary>The link, made when the sight has held the star shown for its dwell.</summary>
    public bool activateNextMarker()
    {
        connectStarsAudio?.Play();
        Score(scoreValue);
        int k = Array.FindIndex(currConstMarkers, s => s.activeSelf);
        if (k < 0) return true;
        // The line to the star just linked ends on it.
        if (k >= 1 && k - 1 < linesRenderers.Length && linesRenderers[k - 1].GetComponent<WorldLine>() is { } line)
        {
            line.positionCount = 2;
            line.SetPosition(0, currConstMarkers[k - 1].transform.position);
            line.SetPosition(1, currConstMarkers[k].transform.position);
        }
        if (ConstellationObject(currConstellationActive)?.transform.Find("markedStars") is { } marked)
        {
            var copy = Instantiate(currConstMarkers[k], marked);
            copy.SetActive(true);
            if (copy.GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
            copy.transform.localScale *= 2;
            if (copy.GetComponent<SpriteRenderer>() is { } r && linkedStar != null)
            {
                r.sprite = linkedStar;
                r.size = new Vector2(0.55f, 0.55f);
            }
        }
        currConstMarkers[k].SetActive(false);
        markersDone++;
        if (k < currConstMarkers.Length - 1)
        {
            currConstMarkers[k + 1].SetActive(true);
            return false;
        }
        if (!tutorialSteps) completion = StartRoutine(lightUpAndNewConstellation());
        return true;
    }

    /// <summary>How a linked star looks.</summary>
    public Sprite? linkedStar;

    public IEnumerator lightUpAndNewConstellation()
    {
        showAnimalAudio?.Play();
        var figure = ConstellationObject(currConstellationActive)?.GetComponent<SpriteRenderer>();
        for (float t = 0; t < 3; )
        {
            t += Time.deltaTime;
            if (figure != null) figure.color = new Color(1, 1, 1, Math.Min(1, t / 3));
            yield return null;
        }
        yield return new WaitForSeconds(1);
        if (initialized && GameLogic is { exitingGame: true }) yield break;
        int next = (int)currConstellationActive + 1;
        if (initialized) constellationsDone++;
        currConstellationActive = (CONSTELLATIONS)next;
        if (next >= maxConstellationsNumber) yield break;
        setConstellationActive(currConstellationActive);
        currConstMarkers = readConstMarkers(currConstellationActive);
        linesRenderers = getCurrentConstellationsLines(currConstellationActive);
        // A constellation linked before (in the how-to-play) comes back with no lines drawn.
        ResetLines();
    }

    /// <summary>One frame of the how-to-play step <paramref name="index"/>.</summary>
    public void Tutorial(int index)
    {
        if (index < 0) return;
        switch (index)
        {
            case 0:
                var p = sight?.transform.position ?? Vector3.Zero;
                if (p.X < -1.5f) movementLeft = true;
                if (p.X > 1.5f) movementRight = true;
                if (p.Y > 1.5f) movementUp = true;
                if (p.Y < -1.5f) movementDown = true;
                if (movementLeft && movementRight && movementUp && movementDown) movementDone = true;
                break;
            case 1:
                if (doOnce) break;
                currConstellationActive = CONSTELLATIONS.Aquila;
                init();
                doOnce = true;
                tutorialSteps = true;
                break;
            case 2:
                if (!doOnce) break;
                completion = StartRoutine(lightUpAndNewConstellation());
                doOnce = false;
                break;
            case 3:
                if (doOnce) break;
                tutorialSteps = false;
                completion = StartRoutine(lightUpAndNewConstellation());
                SkipTutorial();
                doOnce = true;
                break;
        }
        MoveSight();
        if (index > 0) drawLine();
        if (index > 0) Pulse();
    }
}
