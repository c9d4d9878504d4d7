using System.Collections;
using System.Numerics;
using Platform.Physics3D;

namespace MiravonHome.Games.Clawcrane;

/// <summary>
/// The Clawcrane game: the two angles drive a crane's claw over scattered toys, faster the further the joint is
/// turned past a dead zone. Half a second of pointing at the one target toy (added up within a layout) catches it:
/// it scores 25 points times one more than the stars shown, flies up to the claw growing, and the toys are laid out
/// anew. The game ends 3 s after the catch that reaches the goal.
/// </summary>
public class ClawcraneGameManager : Component
{
    public const string ToyTag = "toy";
    public const string TargetTag = "targetToy";
    /// <summary>Draws of one position before the whole layout is drawn anew.</summary>
    public const int PlacementTries = 1000;
    /// <summary>Fresh layouts tried before the spacing rule gives way (logged): a layout always ends.</summary>
    public const int LayoutTries = 50;
    /// <summary>The angle (degrees) under which a direction moves nothing.</summary>
    public const float DeadZone = 10;
    /// <summary>Added to a caught target's sorting orders: it is drawn over every toy while it rises.</summary>
    public const int CaughtOrder = 170;

    public GamesManager? GameLogic;
    public FrontalPlaneMovRTLogic? logic;
    public float moveSpeed = 0.35f;
    public int scoreValue = 25;
    public float targetScaleFactor = 1;
    public GameObject? objectNormal, objectTarget;
    public AudioSource? catched;
    public GameObject? target;
    public Vector2 xLimits = new(-6.5f, 6.5f), yLimits = new(-5.5f, 3.5f);
    public int objectNumber = 10;
    public GameObject? sight;
    public GameObject? countdownPanel;
    public List<GameObject> normies = new();
    public List<Vector2> poses = new();
    public int repetition;
    public int repetitionIdeal = 4;
    public float accumulator;
    public bool found;
    public int difficulty = 2;
    public bool gameEndForced, initialized, doOnce;
    public bool movementDone, movementRight, movementLeft, movementUp, movementDown;
    public float moveHor, moveVer;
    /// <summary>The game's object in the games scene; the content goes with it when the game ends.</summary>
    public GameObject? owner;
    /// <summary>The level pressed on the how-to-play card (0: none), applied as the countdown ends.</summary>
    public int chosenDifficulty;
    /// <summary>The points of a catch, rising from the claw and fading over a second.</summary>
    public WorldText? scorePop;

    private int movedFrame = -1;
    private Routine? countdown, catchAnimation;
    private bool skipped;

    protected override void OnEnable()
    {
        sight ??= GameObject.FindWithTag("Player");
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            owner = controller;
            logic = GameLogic?.PlayedLogic as FrontalPlaneMovRTLogic;
        }
        if (logic != null) logic.onTutorial = true;
        repetition = 0;
    }

    private Game? CurrentGame => GameLogic?.PlayedGame;

    /// <summary>The displacement of one frame for an angle: none inside the dead zone.</summary>
    public static float Step(float angle, float dt, float speed) => angle is > -DeadZone and < DeadZone ? 0 : angle * dt * speed;

    /// <summary>The sight moved by one frame's displacement, kept within the field.</summary>
    public static Vector2 Moved(Vector2 at, float hor, float ver, bool glass) =>
        new(Math.Clamp(at.X + hor, -7, 7), Math.Clamp(glass ? at.Y - ver : at.Y + ver, -6, 4));

    /// <summary>The sight movement: at most once a frame, however many callers ask for it.</summary>
    private void MoveSight()
    {
        if (sight == null || movedFrame == Time.frameCount) return;
        movedFrame = Time.frameCount;
        var a = logic?.lastAngles ?? Vector2.Zero;
        moveHor = Step(a.X, Time.deltaTime, moveSpeed);
        moveVer = Step(a.Y, Time.deltaTime, moveSpeed);
        var p = sight.transform.localPosition;
        var to = Moved(new Vector2(p.X, p.Y), moveHor, moveVer, CurrentGame?.smartObject == "Glass");
        sight.transform.localPosition = new Vector3(to.X, to.Y, yLimits.X);
    }

    /// <summary>The sight's colour for a pointing time: red at rest, white from half a second.</summary>
    public static Color SightColor(float pointing) => Color.Lerp(new Color(1, 0, 0, 1), new Color(1, 1, 1, 1), Math.Clamp(pointing * 2, 0, 1));

    public void pointingTarget()
    {
        if (sight == null || target == null) return;
        if (!Physics3D.Raycast(sight.transform.position, Vector3.UnitZ, out var hit)) return;
        if (hit.collider.gameObject.tag == target.tag) accumulator += Time.deltaTime;
    }

    private void Pointing(bool play)
    {
        if (sight?.GetComponent<SpriteRenderer>() is { } r) r.color = SightColor(accumulator);
        pointingTarget();
        if (accumulator <= 0.5f) return;
        found = true;
        repetition++;
        if (play)
        {
            int points = scoreValue * ((GameLogic?.stars ?? 0) + 1);
            Score(points);
            catched?.Play();
            if (scorePop != null && sight != null) StartRoutine(PopPoints(points, sight.transform.position));
        }
        setObjectsNumberByDifficulty();
        catchAnimation = StartRoutine(scoreCB(1));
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
        if (!found)
        {
            Pointing(true);
            GameLogic?.SetRepPerc(repetition / (float)Math.Max(1, GameLogic.repetitionsIdealDefault));
        }
        if (GameLogic != null && !gameEndForced && GameLogic.repetitionPerc >= 1)
        {
            var game = GameLogic.getGame() ?? CurrentGame;
            if (logic != null && game != null) logic.time = game.time - 3;
            GameLogic.exitingGame = true;
            gameEndForced = true;
        }
    }

    private IEnumerator PopPoints(int points, Vector3 at)
    {
        var pop = scorePop!;
        pop.text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var ink = pop.color;
        for (float t = 0; t < 1 && IsAlive(pop); t += Time.deltaTime)
        {
            pop.transform.position = new Vector3(at.X, at.Y + 1.1f + t, at.Z);
            pop.color = new Color(ink.r, ink.g, ink.b, 1 - t * t);
            yield return null;
        }
        if (IsAlive(pop)) pop.color = new Color(ink.r, ink.g, ink.b, 0);
    }

    public void Score(int score)
    {
        if (GameLogic == null) return;
        GameLogic.AddScore(score);
        if (logic != null) logic.score += score;
    }

    /// <summary>One frame of the how-to-play step <paramref name="index"/>.</summary>
    public void Tutorial(int index)
    {
        if (index < 0) return;
        MoveSight();
        switch (index)
        {
            case 0:
                var p = sight?.transform.position ?? Vector3.Zero;
                if (p.X < -2.5f) movementLeft = true;
                if (p.X > 2.5f) movementRight = true;
                if (p.Y > 2.5f) movementUp = true;
                if (p.Y < -1.5f) movementDown = true;
                if (movementLeft && movementRight && movementUp && movementDown) movementDone = true;
                break;
            case 1:
                if (!doOnce)
                {
                    objectNumber = 7;
                    targetScaleFactor = 1.1f;
                    objectsPlacement();
                    doOnce = true;
                }
                if (!found) Pointing(false);
                break;
            case 2:
                if (doOnce)
                {
                    SkipTutorial();
                    doOnce = false;
                }
                break;
        }
    }

    /// <summary>Ends the how-to-play: the practice's toys go and the start countdown begins (once).</summary>
    public void SkipTutorial()
    {
        accumulator = 0;
        repetition = 0;
        found = false;
        if (catchAnimation != null) StopRoutine(catchAnimation);
        catchAnimation = null;
        if (!skipped)
        {
            skipped = true;
            countdown = StartRoutine(Countdown());
        }
        ClearLayout();
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.15f, () =>
    {
        SelectDifficulty(chosenDifficulty == 0 ? 2 : chosenDifficulty);
        StartGame();
    });

    /// <summary>Objects (target included), the target's scale and its spacing from the others for a level.</summary>
    public static (int objects, float scale, float spacing) LevelOf(int level) => level switch
    {
        1 => (7, 1.1f, 2),
        2 => (10, 1, 1),
        3 => (15, 0.9f, 1),
        _ => (10, 1, 1),
    };

    public void SelectDifficulty(int level)
    {
        if (level is >= 1 and <= 3) difficulty = level;
        (objectNumber, targetScaleFactor, _) = LevelOf(level);
    }

    public void StartGame()
    {
        if (logic != null) logic.onTutorial = false;
        objectsPlacement();
        initialized = true;
        Debug.Log("Clawcrane: play starts at level " + difficulty + " with " + objectNumber + " objects");
    }

    /// <summary>The most objects a layout holds at a level: the count grows toward it as catches add up.</summary>
    public static int MostObjects(int level) => level switch { 1 => 12, 3 => 20, _ => 15 };

    /// <summary>After every <see cref="repetitionIdeal"/> catches in play the layout holds two objects more, up to
    /// the level's most.</summary>
    public void setObjectsNumberByDifficulty()
    {
        if (!initialized || repetitionIdeal <= 0 || repetition % repetitionIdeal != 0) return;
        objectNumber = Math.Min(MostObjects(difficulty), objectNumber + 2);
    }

    public IEnumerator scoreCB(float delay)
    {
        accumulator = 0;
        if (target == null) yield break;
        var start = target.transform.position;
        // Caught, it rises over the toys on its way up to the claw.
        foreach (var r in target.GetComponentsInChildren<SpriteRenderer>(true)) r.sortingOrder += CaughtOrder;
        for (float t = 0; t < delay;)
        {
            t += Time.deltaTime;
            if (target == null || !IsAlive(target) || sight == null) yield break;
            var to = sight.transform.position;
            target.transform.position = Vector3.Lerp(start, new Vector3(to.X, to.Y, start.Z), Math.Min(1, t / delay));
            float g = Time.deltaTime * 2;
            target.transform.localScale += new Vector3(g, g, g);
            if (t >= delay) break;
            yield return null;
        }
        catchAnimation = null;
        // The catch that ended the game keeps its star at the claw: no layout follows it.
        if (GameLogic is { exitingGame: true }) yield break;
        objectsPlacement();
    }

    private void ClearLayout()
    {
        poses.Clear();
        foreach (var n in normies) if (IsAlive(n)) Destroy(n);
        normies.Clear();
        if (target != null && IsAlive(target)) Destroy(target);
        target = null;
    }

    public void objectsPlacement()
    {
        found = false;
        ClearLayout();
        var spots = Layout(objectNumber, LevelOf(difficulty).spacing, xLimits, yLimits);
        for (int i = 0; i < spots.Count; i++)
        {
            var (x, y) = (spots[i].X, spots[i].Y);
            poses.Add(spots[i]);
            bool last = i == spots.Count - 1;
            var template = last ? objectTarget : objectNormal;
            if (template == null) continue;
            var copy = Instantiate(template);
            copy.SetActive(true);
            copy.transform.position = new Vector3(x, y, last ? yLimits.Y / 10 : y / 10);
            copy.transform.SetParent(transform, true);
            if (!last)
                // Lower on the field is nearer the claw: drawn over the toys above it, as the ray meets it first.
                foreach (var r in copy.GetComponentsInChildren<SpriteRenderer>(true)) r.sortingOrder += (int)((yLimits.Y - y) * 10);
            if (last)
            {
                var s = copy.transform.localScale;
                copy.transform.localScale = s * targetScaleFactor;
                target = copy;
            }
            else normies.Add(copy);
        }
    }

    /// <summary>
    /// The positions of a layout of <paramref name="count"/> objects, the target last: toys at least 0.5 from every
    /// earlier position, the target at least <paramref name="targetSpacing"/> from all. A position that does not fit
    /// in <see cref="PlacementTries"/> draws starts the layout anew; after <see cref="LayoutTries"/> layouts the
    /// spacing gives way.
    /// </summary>
    public static List<Vector2> Layout(int count, float targetSpacing, Vector2 xLimits, Vector2 yLimits)
    {
        var spots = new List<Vector2>(Math.Max(0, count));
        for (int layout = 0; layout < LayoutTries; layout++)
        {
            spots.Clear();
            bool whole = true;
            for (int i = 0; i < count && whole; i++)
            {
                float spacing = i == count - 1 ? targetSpacing : 0.5f;
                whole = false;
                for (int tries = 0; tries < PlacementTries; tries++)
                {
                    var p = new Vector2(GameRandom.Range(xLimits.X, xLimits.Y), GameRandom.Range(yLimits.X, yLimits.Y));
                    if (spots.All(q => Vector2.Distance(p, q) >= spacing))
                    {
                        spots.Add(p);
                        whole = true;
                        break;
                    }
                }
            }
            if (whole) return spots;
        }
        Debug.LogWarning("Clawcrane: no layout of " + count + " objects keeps its spacing within the limits; laid without it");
        spots.Clear();
        for (int i = 0; i < count; i++) spots.Add(new Vector2(GameRandom.Range(xLimits.X, xLimits.Y), GameRandom.Range(yLimits.X, yLimits.Y)));
        return spots;
    }
}
