using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Games.Cart;

/// <summary>
/// Cart: a mine cart rides up a track of five lanes laid from pieces whose entry lane meets the exit lane of the
/// piece before. The patient's tilt turns an arrow on the cart; at a junction the arrow's direction picks the lane
/// the cart moves to. An allowed lane scores, barricades on the other lanes crash the cart, crystals load it. The
/// game ends itself when the track is laid to its goal.
/// </summary>
public class CartGameManager : Component
{
    public enum trailDifficultyEnum { EASY = 1, MEDIUM = 2, HARD = 3 }

    /// <summary>One track piece; its name encodes its lanes (see <see cref="Parse"/>).</summary>
    public sealed class cartTrail
    {
        public GameObject? trailObj;
        public int entryIndex, exitIndex, entryExitAbsDiff;
        public int[] availableLanes = new int[5];
        public trailDifficultyEnum trailDifficulty = trailDifficultyEnum.EASY;
    }

    /// <summary>The trail container's scale: a piece laid two slots above it lines up with the one before once the
    /// track has flowed for one laying interval.</summary>
    public const float ContainerScale = 0.795f;
    public const float TrailSlotSize = 15.35f;
    /// <summary>Where a piece's decision area begins, from the piece's bottom, and how tall it is (local units).</summary>
    public const float AreaFrom = 3f, AreaHeight = 2f;
    /// <summary>Where a piece's barricades stand, from its bottom (local units).</summary>
    public const float BlocksAt = 13.6f;
    public const float LaneSpacing = 1.72f;
    public const string DecisionAreaTag = "decisionArea";
    public const string AreaName = "directionDecisionArea";
    /// <summary>Draws tried before a piece search gives up on chance and scans the list.</summary>
    public const int MaxDraws = 500;

    public GameObject? cart;
    public Sprite?[] trailsSprites = Array.Empty<Sprite?>();
    public GameObject? trailPrefab, trailsContiner, cristalPrefab, cristalsContiner;
    public GameObject? directionPointer, countdownPanel;
    public GameObject? nearestArea;
    public AudioSource? crashAudio, diamondAudio, cartAudio;
    public cartTrail[] trails = Array.Empty<cartTrail>();
    public int trailConnectionIndex;
    public float trailSlotSize = TrailSlotSize;
    public bool gameEndForced;
    public int scoreValue = 50;
    public int trailsCounter, crashesOccurred;
    public float cartSpeed = 0.25f;
    public bool directionDecided = true;
    public int currentSlotOn = 3, nextSlot = 3, wantedDirection = 3;
    public GamesManager? GameLogic;
    public KeyRtLogic? logic;
    public int difficulty = 2, tempDifficulty, maxTry = 15;
    public bool initialized, tutorial;
    public float angleInput;
    public bool slowingDown, doOnce;
    public int correct;
    public float closestDistance = 5;

    private Game? game;
    private Routine? laying, moving;

    public static readonly Color Green = new(0, 102 / 255f, 0, 1), Yellow = new(1, 0.84f, 0.1f, 1), Grey = new(0.62f, 0.64f, 0.66f, 1);

    /// <summary>The goal count: the game logic's, else <see cref="maxTry"/>.</summary>
    private int Goal
    {
        get => GameLogic?.repetitionsIdealDefault ?? maxTry;
        set { if (GameLogic != null) GameLogic.repetitionsIdealDefault = value; else maxTry = value; }
    }

    public bool TrackLaid => laying == null || laying.IsDone;

    protected override void OnEnable()
    {
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            game = GameLogic?.PlayedGame;
            logic = GameLogic?.PlayedLogic as KeyRtLogic;
            if (logic != null) logic.onTutorial = true;
        }
        correct = -1;
        initialized = tutorial = gameEndForced = doOnce = false;
        tempDifficulty = 0;
        directionDecided = true;
        directionPointer?.SetActive(true);
    }

    protected override void OnDisable()
    {
        StopSteps();
        cartAudio?.Stop();
    }

    /// <summary>The difficulty of the next start; 1 also sets the goal to 15 at once.</summary>
    public void SelectDifficulty(int _difficulty)
    {
        if (_difficulty == 1)
        {
            tempDifficulty = 1;
            Goal = 15;
        }
        else tempDifficulty = _difficulty == 3 ? 3 : 2;
    }

    public void Score(int score)
    {
        if (GameLogic == null) return;
        GameLogic.AddScore(score);
        if (logic != null) logic.score += score;
    }

    // ---- the pieces ----

    /// <summary>Reads a piece name: entry and exit digits at 1 and 3, five lane flags from 5, and "mid"/"diff" at the end.</summary>
    public static bool Parse(string name, cartTrail into)
    {
        if (name.Length < 10 || !char.IsDigit(name[1]) || !char.IsDigit(name[3])) return false;
        into.entryIndex = name[1] - '0';
        into.exitIndex = name[3] - '0';
        into.entryExitAbsDiff = Math.Abs(into.exitIndex - into.entryIndex);
        for (int i = 0; i < 5; i++) into.availableLanes[i] = name[5 + i] == '1' ? 1 : 0;
        into.trailDifficulty = name.EndsWith("diff", StringComparison.Ordinal) ? trailDifficultyEnum.HARD
            : name.EndsWith("mid", StringComparison.Ordinal) ? trailDifficultyEnum.MEDIUM : trailDifficultyEnum.EASY;
        return true;
    }

    public void SetTrails()
    {
        if (trailPrefab == null || trailsContiner == null) return;
        var built = new List<cartTrail>();
        foreach (var sprite in trailsSprites)
        {
            if (sprite == null) continue;
            var t = new cartTrail();
            if (!Parse(sprite.name, t))
            {
                Debug.LogWarning("Track piece " + sprite.name + " has no lanes in its name: left out");
                continue;
            }
            var obj = Instantiate(trailPrefab, trailsContiner.transform);
            obj.transform.localPosition = trailPrefab.transform.localPosition;
            var renderer = obj.GetComponent<SpriteRenderer>();
            if (renderer != null) renderer.sprite = sprite;
            var colliders = obj.transform.Find("colliders");
            if (colliders != null)
            {
                foreach (var group in colliders.Children) group.gameObject.SetActive(false);
                colliders.Find("coll" + t.exitIndex.ToString(CultureInfo.InvariantCulture))?.gameObject.SetActive(true);
            }
            var area = obj.transform.Find(AreaName);
            if (area != null)
            {
                area.gameObject.tag = DecisionAreaTag;
                if (t.availableLanes.Count(f => f == 1) != 1) area.gameObject.SetActive(true);
            }
            obj.name = sprite.name;
            obj.SetActive(false);
            t.trailObj = obj;
            built.Add(t);
        }
        trails = built.ToArray();
    }

    /// <summary>Whether the difficulty filter lets a piece of <paramref name="d"/> be laid now.</summary>
    public bool Allowed(trailDifficultyEnum d)
    {
        int stars = GameLogic?.stars ?? 0;
        return difficulty switch
        {
            1 => d is trailDifficultyEnum.EASY or trailDifficultyEnum.MEDIUM,
            3 => stars >= 2 ? d == trailDifficultyEnum.HARD : d is trailDifficultyEnum.MEDIUM or trailDifficultyEnum.HARD,
            // Any other difficulty plays as the medium one.
            _ => stars >= 1 || d != trailDifficultyEnum.HARD,
        };
    }

    /// <summary>
    /// A piece drawn uniformly until one fits; after <see cref="MaxDraws"/> draws the list is scanned for the first that
    /// fits, then for one that fits with the difficulty let go, then with a shown piece allowed. Each fallback is logged.
    /// </summary>
    public cartTrail? Draw(Func<cartTrail, bool> fits, Func<cartTrail, bool> relaxed, string what)
    {
        if (trails.Length == 0) return null;
        for (int i = 0; i < MaxDraws; i++)
        {
            var t = trails[GameRandom.Range(0, trails.Length)];
            if (fits(t)) return t;
        }
        var found = trails.FirstOrDefault(fits);
        if (found != null)
        {
            Debug.LogWarning("Track: no " + what + " drawn in " + MaxDraws + " draws; the first one in the list is laid");
            return found;
        }
        found = trails.FirstOrDefault(relaxed);
        Debug.LogWarning(found != null
            ? "Track: no " + what + " in the list; " + found.trailObj?.name + " is laid in its place"
            : "Track: no " + what + " and nothing in its place: the track ends here");
        return found;
    }

    private static bool Hidden(cartTrail t) => t.trailObj != null && !t.trailObj.activeSelf;

    private void Place(cartTrail t, float slot)
    {
        if (t.trailObj == null) return;
        t.trailObj.transform.localPosition = new Vector3(0, slot, 0);
        t.trailObj.SetActive(true);
    }

    public IEnumerator SetupTrailTrack()
    {
        var start = Draw(t => t.trailObj != null && t.trailObj.name.StartsWith("E3U3", StringComparison.Ordinal),
            t => t.entryIndex == 3, "start piece");
        if (start == null) yield break;
        Place(start, trailPrefab?.transform.localPosition.Y ?? 0);
        trailConnectionIndex = start.exitIndex;

        int connection = trailConnectionIndex;
        var second = Draw(t => t.trailDifficulty != trailDifficultyEnum.HARD && Hidden(t) && t.entryIndex == connection,
            t => Hidden(t) && t.entryIndex == connection, "second piece from lane " + connection);
        if (second == null) yield break;
        Place(second, trailSlotSize);
        var last = second;
        trailsCounter = 1;
        trailConnectionIndex = second.exitIndex;

        while (trailsCounter <= Goal + 1)
        {
            connection = trailConnectionIndex;
            var next = Draw(t => Allowed(t.trailDifficulty) && Hidden(t) && t.entryIndex == connection,
                t => Hidden(t) && t.entryIndex == connection, "piece from lane " + connection);
            if (next == null) yield break;
            // Joined to the top of the piece laid before, which has flowed one slot down since (a late frame
            // would otherwise leave a seam).
            Place(next, (last?.trailObj?.transform.localPosition.Y ?? trailSlotSize) + trailSlotSize);
            last = next;
            if (next.entryIndex != next.exitIndex) next.trailObj!.transform.Find(AreaName)?.gameObject.SetActive(true);
            trailConnectionIndex = next.exitIndex;
            if (GameRandom.Range(0, 3) <= 1 && cristalPrefab != null && cristalsContiner != null)
            {
                var crystal = Instantiate(cristalPrefab, cristalsContiner.transform);
                bool left = next.exitIndex < 4;
                crystal.transform.GetChild(1).gameObject.SetActive(left);
                crystal.transform.GetChild(0).gameObject.SetActive(!left);
                crystal.transform.position = new Vector3((next.exitIndex - 3) * 2.15f * 0.8f, next.trailObj!.transform.position.Y + 1, -1);
                crystal.SetActive(true);
            }
            yield return new WaitForSeconds(1 / cartSpeed);
            trailsCounter += 2;
        }
    }

    // ---- start and reset ----

    public void Init()
    {
        var actor = cart?.GetComponent<CartActor>();
        if (actor != null)
        {
            actor.blocksCollisionCallback = OnBlock;
            actor.cristalCollisionCallback = OnCrystal;
            actor.dirAreaCollisionCallback = area => StartRoutine(decideDirection(area));
            actor.dirAreaCollisionExitCallback = _ =>
            {
                Tint(Grey);
                nearestArea = null;
            };
        }
        clearAllAndReset();
        SetTrails();
        laying = StartRoutine(SetupTrailTrack());
        crashesOccurred = 0;
        currentSlotOn = nextSlot = 3;
        if (!tutorial) initialized = true;
    }

    /// <summary>Stops the timed steps; a slow-down cut short gives the time its pace back.</summary>
    private void StopSteps()
    {
        StopAllRoutines();
        laying = moving = null;
        if (slowingDown)
        {
            Time.timeScale = 1;
            slowingDown = false;
        }
    }

    public void clearAllAndReset()
    {
        StopSteps();
        foreach (var container in new[] { trailsContiner, cristalsContiner })
            if (container != null)
                foreach (var child in container.transform.Children.ToArray())
                {
                    // Hidden at once: the removal itself waits for the frame's end.
                    child.gameObject.SetActive(false);
                    Destroy(child.gameObject);
                }
        trails = Array.Empty<cartTrail>();
        nearestArea = null;
        directionDecided = true;
        if (cart != null)
        {
            cart.transform.localEulerZ = 0;
            var p = cart.transform.position;
            cart.transform.position = new Vector3(0, p.Y, p.Z);
            cart.GetComponent<CartActor>()?.Forget();
        }
    }

    public void SkipTutorial()
    {
        crashesOccurred = 0;
        tutorial = false;
        currentSlotOn = nextSlot = 3;
        PlaceArrow();
        StartRoutine(Countdown());
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.15f, StartGame);

    public void StartGame()
    {
        if (logic != null) logic.onTutorial = false;
        // A start with no difficulty chosen plays the medium one.
        if (tempDifficulty is not (1 or 2 or 3)) SelectDifficulty(2);
        difficulty = tempDifficulty;
        Goal = difficulty switch { 1 => 15, 2 => 20, _ => 25 };
        cartAudio?.Stop();
        Init();
    }

    // ---- tutorial ----

    private void PrepareTutorialTrack()
    {
        difficulty = 1;
        tutorial = true;
        Goal = 15;
        Init();
    }

    /// <summary>One frame of how-to-play step <paramref name="index"/> (0: the arrow alone, 1: the cart rides).</summary>
    public void Tutorial(int index)
    {
        if (index == 0)
        {
            if (!doOnce)
            {
                PrepareTutorialTrack();
                doOnce = true;
            }
            angleInput = Math.Clamp(logic?.lastAngle ?? 0, -75, 75);
            if (directionPointer != null) directionPointer.transform.localEulerZ = ArrowRotation(angleInput, directionPointer.transform.localEulerZ);
            PlaceArrow();
            return;
        }
        if (index != 1) return;
        if (doOnce)
        {
            cartAudio?.Play();
            PrepareTutorialTrack();
            doOnce = false;
        }
        cartMovement();
        worldFlow();
        CheckNearestArea();
        PointerColor();
        // A track that has run out before the patient's third right choice is laid afresh.
        if (correct < 3 && TrackLaid && !TrackAhead())
        {
            Debug.Log("How-to-play track ran out: laid afresh");
            PrepareTutorialTrack();
        }
    }

    /// <summary>Whether a shown piece still reaches above the cart.</summary>
    private bool TrackAhead()
    {
        float y = cart?.transform.position.Y ?? 0;
        return trails.Any(t => t.trailObj is { activeSelf: true } o && o.transform.position.Y > y);
    }

    // ---- every frame ----

    protected override void Update()
    {
        bool exiting = GameLogic is { exitingGame: true };
        if (exiting)
        {
            directionPointer?.SetActive(false);
            cartAudio?.Stop();
            return;
        }
        if (!initialized) return;
        if (cartAudio is { isPlaying: false }) cartAudio.Play();
        CheckNearestArea();
        PointerColor();
        cartMovement();
        worldFlow();
        if (GameLogic == null) return;
        GameLogic.SetRepPerc((trailsCounter - crashesOccurred - 1) / (float)Goal);
        if (trailsCounter >= Goal && !gameEndForced)
        {
            if (logic != null) logic.time = (game?.time ?? logic.time) - 1;
            GameLogic.exitingGame = true;
            directionPointer?.SetActive(false);
            StopSteps();
            gameEndForced = true;
        }
    }

    public void worldFlow()
    {
        float step = trailSlotSize * cartSpeed * 0.795f * Time.deltaTime;
        foreach (var t in trails)
        {
            if (t.trailObj is not { activeSelf: true } o) continue;
            var p = o.transform.position;
            o.transform.position = p with { Y = p.Y - step };
            if (o.transform.position.Y < -trailSlotSize) o.SetActive(false);
        }
        if (cristalsContiner == null) return;
        foreach (var c in cristalsContiner.transform.Children)
        {
            if (!c.gameObject.activeSelf) continue;
            var p = c.position;
            c.position = p with { Y = p.Y - step };
            if (c.position.Y < -trailSlotSize) c.gameObject.SetActive(false);
        }
    }

    /// <summary>The arrow's rotation for angle <paramref name="a"/>; exactly ±20° keeps <paramref name="current"/>.</summary>
    public static float ArrowRotation(float a, float current) =>
        a > 45 ? 300 : a > 20 ? 330 : a > -20 && a < 20 ? 0 : a >= -45 && a < -20 ? 30 : a < -45 ? 60 : current;

    /// <summary>The lanes the arrow at <paramref name="rotation"/> points away from the cart's lane.</summary>
    public static int Offset(float rotation) =>
        ((((int)MathF.Round(rotation) % 360) + 360) % 360) switch { 330 => 1, 300 => 2, 30 => -1, 60 => -2, _ => 0 };

    public void cartMovement()
    {
        angleInput = Math.Clamp(logic?.lastAngle ?? 0, -75, 75);
        if (directionPointer == null) return;
        float rotation = ArrowRotation(angleInput, directionPointer.transform.localEulerZ);
        directionPointer.transform.localEulerZ = rotation;
        if (!directionDecided)
        {
            nextSlot += Offset(rotation);
            directionDecided = true;
        }
        PlaceArrow();
    }

    private void PlaceArrow()
    {
        if (directionPointer != null && cart != null) directionPointer.transform.position = cart.transform.position;
    }

    private void Tint(Color c)
    {
        var r = directionPointer?.GetComponentInChildren<SpriteRenderer>(true);
        if (r != null) r.color = c;
    }

    public Color ArrowColor => directionPointer?.GetComponentInChildren<SpriteRenderer>(true)?.color ?? Grey;

    public void PointerColor()
    {
        if (directionPointer == null) return;
        wantedDirection = currentSlotOn + Offset(directionPointer.transform.localEulerZ);
        if (nearestArea == null) return;
        Tint(IsTheCorrectLine(wantedDirection) ? Green : Yellow);
    }

    public void CheckNearestArea()
    {
        if (nearestArea != null || cart == null) return;
        var at = cart.transform.position;
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var area in GameObject.FindGameObjectsWithTag(DecisionAreaTag))
        {
            if (!area.activeInHierarchy) continue;
            float d = Vector3.Distance(area.transform.position, at);
            if (d > closestDistance && d < bestDistance)
            {
                best = area;
                bestDistance = d;
            }
        }
        nearestArea = best;
    }

    // ---- lanes ----

    /// <summary>Lanes past the track's edges count as its edge lanes.</summary>
    public static int MapLane(int lane) => Math.Clamp(lane, 1, 5);

    private int[] FlagsOf(string objName) =>
        trails.FirstOrDefault(t => t.trailObj?.name == objName)?.availableLanes ?? new[] { 1, 1, 1, 1, 1 };

    public bool IsTheCorrectLine(int passedLine)
    {
        if (nearestArea == null) return false;
        var piece = nearestArea.transform.parent?.gameObject.name ?? "";
        var parts = piece.Split('_');
        if (parts.Length < 2) return false;
        var flags = new string(parts[1].Where(char.IsDigit).ToArray());
        int i = MapLane(passedLine) - 1;
        return i < flags.Length && flags[i] == '1';
    }

    public int checkLane(string objName, int lane)
    {
        var flags = FlagsOf(objName);
        lane = MapLane(lane);
        if (flags[lane - 1] < 1) return getNearestAvailableLane(objName, lane);
        correct++;
        if (logic is not { onTutorial: true }) Score(scoreValue);
        return lane;
    }

    /// <summary>
    /// The nearest allowed lane from <paramref name="lane"/>: leftwards when it lies right of the cart (at most the
    /// cart's lane + 1 lanes), else rightwards to lane 5. When none is found there the cart keeps its lane.
    /// </summary>
    public int getNearestAvailableLane(string objName, int lane)
    {
        var flags = FlagsOf(objName);
        lane = MapLane(lane);
        if (lane > currentSlotOn)
        {
            for (int k = 0, l = lane; k < currentSlotOn + 1 && l >= 1; k++, l--)
                if (flags[l - 1] > 0) return l;
        }
        else
            for (int l = lane; l <= 5; l++)
                if (flags[l - 1] > 0) return l;
        Debug.LogWarning("No allowed lane from lane " + lane + " on " + objName + ": the cart keeps lane " + currentSlotOn);
        return currentSlotOn;
    }

    /// <summary>A lane drawn uniformly until an allowed one; after <see cref="MaxDraws"/> draws the first allowed, else lane 3.</summary>
    public int getRandomAvailableLane(string objName)
    {
        var flags = FlagsOf(objName);
        for (int i = 0; i < MaxDraws; i++)
        {
            int l = GameRandom.Range(1, 6);
            if (flags[l - 1] > 0) return l;
        }
        int first = Array.FindIndex(flags, f => f > 0) + 1;
        Debug.LogWarning("No allowed lane drawn on " + objName + ": lane " + (first > 0 ? first : 3) + " taken");
        return first > 0 ? first : 3;
    }

    // ---- contacts and moves ----

    private void OnBlock(GameObject block)
    {
        crashAudio?.Play();
        crashesOccurred++;
        setCartCristals(-1);
        StartRoutine(setExplosion(block));
        StartMove(false, true, block);
    }

    private void OnCrystal(GameObject crystal)
    {
        diamondAudio?.Play();
        if (logic is not { onTutorial: true }) Score(scoreValue);
        setCartCristals(1);
    }

    /// <summary>The shown load picture's index (the crystals in the cart).</summary>
    public int Load
    {
        get
        {
            var sprites = cart?.transform.Find("cristalSprites");
            if (sprites == null) return 0;
            for (int k = 0; k < sprites.childCount; k++)
                if (sprites.GetChild(k).gameObject.activeSelf) return k;
            return 0;
        }
    }

    public void setCartCristals(int adder)
    {
        var sprites = cart?.transform.Find("cristalSprites");
        if (sprites == null || sprites.childCount == 0) return;
        int k = Load;
        sprites.GetChild(k).gameObject.SetActive(false);
        sprites.GetChild(Math.Clamp(k + adder, 0, Math.Min(5, sprites.childCount - 1))).gameObject.SetActive(true);
    }

    public IEnumerator setExplosion(GameObject block)
    {
        var template = cart?.transform.Find("effects")?.GetChild(0).gameObject;
        if (template == null) yield break;
        var fire = Instantiate(template, block.transform);
        fire.transform.position = cart!.transform.position;
        fire.SetActive(true);
        yield return new WaitForSeconds(5);
        Destroy(fire);
    }

    public IEnumerator SlowDown()
    {
        if (slowingDown) yield break;
        slowingDown = true;
        Time.timeScale = 0.4f;
        yield return new WaitForSeconds(0.5f);
        Time.timeScale = 1;
        slowingDown = false;
    }

    public IEnumerator decideDirection(GameObject area)
    {
        directionDecided = false;
        float end = Time.time + 0.32f / cartSpeed;
        while (Time.time < end) yield return null;
        StartMove(directionDecided, false, area);
    }

    /// <summary>Starts a lane change; one still running is cut short, its tilt undone.</summary>
    private void StartMove(bool decided, bool crash, GameObject obj)
    {
        if (moving is { IsDone: false })
        {
            StopRoutine(moving);
            if (cart != null) cart.transform.localEulerZ = 0;
        }
        moving = StartRoutine(moveCart(decided, crash, obj));
    }

    private static string PieceOf(GameObject area) => area.transform.parent?.gameObject.name ?? "";

    public IEnumerator moveCart(bool directionDecided, bool crash, GameObject obj)
    {
        int target;
        if (directionDecided) target = checkLane(PieceOf(obj), nextSlot);
        else if (crash)
        {
            StartRoutine(SlowDown());
            var piece = obj.transform.parent?.parent?.parent?.gameObject.name ?? "";
            target = piece.Length > 3 && char.IsDigit(piece[3]) ? MapLane(piece[3] - '0') : currentSlotOn;
        }
        else target = getRandomAvailableLane(PieceOf(obj));

        int slotsDiff = target - currentSlotOn;
        nextSlot = currentSlotOn = target;
        if (cart == null) yield break;
        float sign = slotsDiff < 0 ? -1 : 1;
        cart.transform.localEulerZ = -45 * sign;
        if (!crash)
        {
            float end = Time.time + 0.16f / cartSpeed * Math.Abs(slotsDiff);
            while (Time.time < end)
            {
                var p = cart.transform.position;
                cart.transform.position = p with { X = p.X + Time.deltaTime * (cartSpeed / 0.18f) * sign * 2.15f };
                yield return null;
            }
        }
        cart.transform.localEulerZ = 0;
        var q = cart.transform.position;
        cart.transform.position = q with { X = (target - 3) * LaneSpacing };
        yield return null;
    }
}
