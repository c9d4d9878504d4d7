/*
 * Runs the Water game as a small state machine around the current valve. OnEnable pairs valves
 * with liquids by type; the how-to-play then calls Tutorial frame by frame, and SkipTutorial leads
 * through the countdown to StartGame, which lets Update take over. Both paths use HandleControl,
 * which turns the handle, and then Pouring, which reads the handle's angle back to fill, close,
 * judge and hand over. The liquid order, the index into it and the shares are shared state that
 * newGlass rebuilds together. Delays and slides run as routines, and canRotate locks the handle
 * while a hand-over runs.
 */
using System.Collections;
using System.Numerics;
using MiravonHome.Frame;
using Platform.Graphics;

namespace MiravonHome.Games.Water;

/// <summary>
/// The Water game: the joint angle turns the handle of the highlighted valve. Turning it one way pours that valve's
/// liquid into the glass; turning it back past 20° closes it and hands over to the next liquid. A glass holds two
/// layers (three at the hard level), each to be filled up to its mark; when the last valve is closed the glass is
/// judged, every layer within 0.09 of its mark. A correct glass scores 50 points; six end the game.
/// </summary>
public class WaterGameManager : Component
{
    /// <summary>
    /// The numbers are the types the bundle's data gives. NONE stands for no liquid: currLiquidType
    /// returns it when the index is outside the order, and the draw skips it.
    /// </summary>
    public enum LiquidType { ONE = 0, TWO = 1, THREE = 2, NONE = 3 }

    /// <summary>One of the liquids the valves give.</summary>
    public sealed class Liquid
    {
        public Color color = Color.white;
        public LiquidType type = LiquidType.NONE;
        /// <summary>
        /// Written to the layer's material on each frame of pouring; the glass then eases it down
        /// towards 0.03.
        /// </summary>
        public float maxTurbolence = 0.3f;
    }

    public const float tollerance = 0.09f;
    /// <summary>Draws of the liquid order tried before the order is completed from the liquids in their own order.</summary>
    public const int OrderDraws = 200;

    /// <summary>
    /// Handle angle in degrees. It keeps its last value while canRotate is false, so a locked
    /// handle stays where it was.
    /// </summary>
    public float angValue;
    public int scoreValue = 50;
    public bool gameEndForced, initialized, doOnce, tutorialSteps;
    public GamesManager? GameLogic;
    public KeyRtLogic? logic;
    public Liquid[] liquids = Array.Empty<Liquid>();
    public GameObject?[] markers = Array.Empty<GameObject?>();
    public GameObject?[] editorValve = Array.Empty<GameObject?>();
    public GameObject?[] waterFalls = Array.Empty<GameObject?>();
    public Glass? glass;
    public float markersAdjScale = 1;
    public GameObject? glassCounter;
    /// <summary>
    /// Only Y and Z of these are used: Slide keeps the X of each falling liquid, which is that of
    /// its own spout.
    /// </summary>
    public Vector3 waterFallStart, waterFallEnd, waterFallOut;
    public RandomSound? randomBackground;
    public AudioSource? valveSound;
    public GameObject? bubbles, countdownPanel;
    public readonly Dictionary<LiquidType, Valve> valves = new();
    /// <summary>
    /// Each liquid's own share of the glass, not its mark; a mark is the sum of the shares up to
    /// and including that liquid.
    /// </summary>
    public readonly Dictionary<LiquidType, float> liquidPercs = new();
    public readonly List<Liquid> liquidWantedOrder = new();
    /// <summary>
    /// currLiquidIndex points into liquidWantedOrder and is also the index of the glass layer being
    /// poured, so the order of the list is the order of the layers.
    /// </summary>
    public int currLiquidIndex, rightGlasses;
    /// <summary>
    /// canRotate lets the joint angle through, waterFallActive is true from opening until the
    /// handle leaves the open range, and work stays true until the valve is turned past the closing
    /// angle.
    /// </summary>
    public bool canRotate, waterFallActive, work;
    public int maxTry = 10;
    /// <summary>
    /// difficulty shapes the glass being built and is overwritten by the how-to-play;
    /// tempDifficulty keeps the chosen level until StartGame copies it over.
    /// </summary>
    public int difficulty = 2, tempDifficulty = 2;
    /// <summary>The game's object in the games scene; the content goes with it when the game ends.</summary>
    public GameObject? owner;

    /// <summary>
    /// Slides and delayed hand-overs started by Pouring. Finished ones stay listed until StopSteps
    /// clears the list.
    /// </summary>
    private readonly List<Routine> steps = new();
    private ComponentCollector<WorldText>? texts;

    public LiquidType currLiquidType =>
        currLiquidIndex >= 0 && currLiquidIndex < liquidWantedOrder.Count ? liquidWantedOrder[currLiquidIndex].type : LiquidType.NONE;

    private Valve? CurrentValve => valves.TryGetValue(currLiquidType, out var v) ? v : null;

    /// <summary>The current handle's turn about the screen axis, in (−180°, 180°].</summary>
    public float HandleAngle
    {
        // For example, a handle set to −30° may read back as 330, which becomes −30 and counts as
        // open. With no current valve the result is 0, which is neither open nor closed.
        get
        {
            float z = CurrentValve?.rotationValve?.transform.eulerZ ?? 0;
            z %= 360;
            if (z > 180) z -= 360;
            if (z <= -180) z += 360;
            return z;
        }
    }

    /// <summary>
    /// Between 0° and 20° the valve is neither open nor closed: the stream stops, but the hand-over
    /// waits, so the player can still turn back and pour more into the same layer.
    /// </summary>
    public bool isValveOpen => HandleAngle < 0;
    public bool isValveClose => HandleAngle > 20;

    /// <summary>The index of the last liquid of the current glass.</summary>
    private int LastIndex => Math.Max(0, liquidWantedOrder.Count - 1);

    protected override void OnEnable()
    {
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            owner = controller;
            logic = GameLogic?.PlayedLogic as KeyRtLogic;
            // While this is true, Score and setCounters return at once, so practice glasses give
            // no points; StartGame clears it.
            if (logic != null) logic.onTutorial = true;
        }
        rightGlasses = 0;
        valves.Clear();
        liquidPercs.Clear();
        liquidWantedOrder.Clear();
        // Valve i gets liquid i, up to the shorter of the two arrays. If two liquids share a type,
        // the first valve stays in the dictionary and the second is only logged.
        for (int i = 0; i < editorValve.Length && i < liquids.Length; i++)
        {
            if (editorValve[i]?.GetComponent<Valve>() is not { } v) continue;
            v.liquid = liquids[i];
            v.mgr = this;
            if (!valves.TryAdd(liquids[i].type, v)) Debug.LogError("Water: a second valve of liquid " + liquids[i].type);
        }
        // The goal is six glasses: the progress from the score divides by the same goal.
        if (GameLogic != null) GameLogic.repetitionsIdealDefault = GameLogic.repetitionsIdeal = 6;
        texts = new ComponentCollector<WorldText>(gameObject, true);
    }

    private WorldText? TextOf(string name) => texts != null && texts.comps.TryGetValue(name, out var t) ? t : null;

    protected override void Update()
    {
        if (owner != null && !owner.activeInHierarchy)
        {
            Destroy(gameObject);
            return;
        }
        // Until StartGame sets initialized, the how-to-play drives the handle and the pouring
        // itself; running them here as well would pour twice a frame.
        if (!initialized || GameLogic is { exitingGame: true }) return;
        HandleControl();
        Pouring(false);
        // Reached when the right glasses come up to the goal. Setting exitingGame makes the check
        // above stop the handle and the pouring from the next frame on.
        if (GameLogic != null && GameLogic.repetitionPerc >= 1 && !gameEndForced)
        {
            var game = GameLogic.getGame() ?? GameLogic.currentGame;
            if (logic != null && game != null) logic.time = game.time - 1;
            GameLogic.exitingGame = true;
            gameEndForced = true;
        }
    }

    /// <summary>The handle of the current valve follows the angle, turned the other way and held within ±75°.</summary>
    public void HandleControl()
    {
        if (canRotate)
        {
            float a = logic?.lastAngle ?? 0;
            // A joint angle of 30 gives −30, which opens the valve; −40 gives 40, which closes it;
            // 90 is held at −75.
            angValue = a < -75 ? 75 : a > 75 ? -75 : -a;
        }
        // Written even while rotation is locked, so after a hand-over the new valve takes on the
        // closed angle of the last one and doesn't start pouring by itself.
        if (CurrentValve?.rotationValve is { } handle) handle.transform.localEulerZ = angValue;
    }

    /// <summary>One frame of pouring and closing; <paramref name="tutorial"/> hands over at once, without the delay.</summary>
    public void Pouring(bool tutorial)
    {
        // Read before any hand-over below can move the index, and passed to the slides by value,
        // so a stream running out keeps its own liquid.
        var type = currLiquidType;
        if (isValveOpen)
        {
            if (!work)
            {
                work = true;
                valveSound?.Play();
            }
            if (!waterFallActive)
            {
                waterFallActive = true;
                // Stops a stream still running out; otherwise the end of hideLiquid would switch
                // off the stream that is starting now.
                StopSteps();
                steps.Add(StartRoutine(showLiquid(type)));
            }
            // A fifth of the glass per second: a half-glass layer takes about 2.5 seconds of open
            // valve.
            if (CurrentValve is { } v) glass?.addLiquidFrom(v, Time.deltaTime / 5, currLiquidIndex);
        }
        else if (waterFallActive)
        {
            waterFallActive = false;
            steps.Add(StartRoutine(hideLiquid(type)));
        }
        // work makes this fire once per opening. The handle stays past 20° for many frames, and
        // without the flag each of them would hand over again.
        if (isValveClose && work)
        {
            valveSound?.Play();
            work = false;
            if (currLiquidIndex < LastIndex)
            {
                if (tutorial) nextLiquid();
                else steps.Add(StartRoutine(actionDelay(0.5f, nextLiquid)));
            }
            else
            {
                // Judged now, while the layers still hold their levels; newGlass empties them half
                // a second later, whether the glass was right or wrong.
                if (correctGlass())
                {
                    rightGlasses++;
                    // The cast keeps the division from being a whole-number one: 3 of 6 glasses
                    // gives 0.5, not 0.
                    if (GameLogic != null) GameLogic.SetRepPerc(Math.Clamp(rightGlasses / (float)GameLogic.repetitionsIdealDefault, 0, 1));
                    Score(scoreValue);
                    setCounters();
                }
                else Debug.Log("WRONG GLASS");
                steps.Add(StartRoutine(actionDelay(0.5f, newGlass)));
            }
        }
        bubbles?.SetActive(glass != null && glass.currFill >= 0.5f);
    }

    private void StopSteps()
    {
        foreach (var r in steps) StopRoutine(r);
        steps.Clear();
    }

    public IEnumerator actionDelay(float delay, Action action)
    {
        canRotate = false;
        yield return new WaitForSeconds(delay);
        // Unlocked before the action runs, because the action may start a valve's hand-over, which
        // locks the handle again; the other way round that lock would be lost.
        canRotate = true;
        action();
    }

    public void nextLiquid()
    {
        // The index stays on a liquid of the glass: past the last one there is no valve to turn.
        currLiquidIndex = Math.Clamp(currLiquidIndex + 1, 0, LastIndex);
        highlightValve();
    }

    public void highlightValve()
    {
        var current = currLiquidType;
        foreach (var (type, v) in valves)
        {
            // highlight(true) multiplies the present scale by 1.1, so without this reset repeated
            // highlights would add up (1.1, then 1.21).
            v.transform.localScale = Vector3.One;
            if (type == current)
            {
                v.highlight(true);
                v.valveChanged();
            }
            else v.highlight(false);
        }
    }

    /// <summary>
    /// The order of the calls matters: the index and the glass go back to empty first, the shares
    /// need the drawn liquids, and glassSetup needs both and may pour the first layer itself.
    /// </summary>
    public void newGlass()
    {
        currLiquidIndex = 0;
        glass?.empty();
        generateLiquidOrder();
        decideLiquidPercs();
        glassSetup();
    }

    private int LiquidCount => difficulty == 3 ? 3 : 2;

    /// <summary>The liquids of a new glass, bottom first: drawn at random, no type twice.</summary>
    public void generateLiquidOrder()
    {
        liquidWantedOrder.Clear();
        if (liquids.Length == 0) return;
        int wanted = LiquidCount;
        LiquidType? last = null;
        // With two wanted, draws of TWO, TWO, ONE give the order TWO, ONE: the repeat is passed
        // over but uses up a draw. The cap keeps the loop finite when there are too few different
        // types.
        for (int draw = 0; draw < OrderDraws && liquidWantedOrder.Count < wanted; draw++)
        {
            var l = liquids[GameRandom.Range(0, liquids.Length)];
            // A type once a glass: its share, its valve and its layer are found by type.
            if (l.type == LiquidType.NONE || l.type == last || liquidWantedOrder.Any(o => o.type == l.type)) continue;
            liquidWantedOrder.Add(l);
            last = l.type;
        }
        if (liquidWantedOrder.Count == wanted) return;
        // Not enough different liquids came up (or the scene has too few): the rest in their own order.
        Debug.LogWarning("Water: the liquid order is completed in order after " + OrderDraws + " draws");
        foreach (var l in liquids)
        {
            if (liquidWantedOrder.Count == wanted) break;
            if (l.type == LiquidType.NONE || liquidWantedOrder.Any(o => o.type == l.type)) continue;
            liquidWantedOrder.Add(l);
        }
        if (liquidWantedOrder.Count < wanted) Debug.LogError("Water: only " + liquidWantedOrder.Count + " liquids to pour");
    }

    public void decideLiquidPercs()
    {
        liquidPercs.Clear();
        float share = liquidWantedOrder.Count == 3 ? 0.33333334f : liquidWantedOrder.Count == 2 ? 0.5f : 1f;
        foreach (var l in liquidWantedOrder) liquidPercs[l.type] = share;
    }

    public void glassSetup()
    {
        // At the easy level the bottom layer is poured to its mark at once and the player fills
        // only the next. fillGlassPart moves on through nextLiquid, which highlights the valve, so
        // highlightValve is called only in the other case.
        if (difficulty == 1 && liquidWantedOrder.Count > 1) fillGlassPart(liquidWantedOrder[0], liquidPercs[liquidWantedOrder[0].type]);
        else highlightValve();
        putMarkers();
    }

    public void fillGlassPart(Liquid liquid, float share)
    {
        glass?.addLiquid(liquid, share, currLiquidIndex);
        nextLiquid();
    }

    public void putMarkers()
    {
        foreach (var m in markers) m?.SetActive(false);
        float sum = 0;
        foreach (var l in liquidWantedOrder)
            foreach (var m in markers)
            {
                if (m?.GetComponent<Valve>()?.liquid?.type != l.type) continue;
                // The running sum puts two halves at 0.5 and 1. It grows for each matching marker,
                // so the heights rely on one marker per liquid type.
                sum += liquidPercs[l.type];
                m.SetActive(true);
                var p = m.transform.localPosition;
                m.transform.localPosition = new Vector3(p.X, getRelativeY(sum), p.Z);
            }
    }

    /// <summary>
    /// Measures from the middle of the glass: with a 100-pixel layer and a scale of 0.064, a sum of
    /// 0.5 gives 0 and a sum of 1 gives 3.2, half the inner height.
    /// </summary>
    public float getRelativeY(float sum) => (sum - 0.5f) * (glass?.liquiDimension ?? 0) * markersAdjScale;

    /// <summary>Every layer within the tolerance of its mark, strictly.</summary>
    public bool correctGlass()
    {
        if (glass == null) return false;
        float sum = 0;
        foreach (var l in liquidWantedOrder)
        {
            sum += liquidPercs[l.type];
            float f = glass.getFill(l);
            // Layer levels are totals from the glass's bottom, so they are held against the
            // running sum: with two halves the first must lie between 0.41 and 0.59. getFill stops
            // at 1, so for a top mark of 1 only the lower bound decides.
            if (!(f > sum - tollerance && f < sum + tollerance)) return false;
        }
        return liquidWantedOrder.Count > 0;
    }

    public void Score(int points)
    {
        if (GameLogic == null || logic is { onTutorial: true }) return;
        GameLogic.AddScore(points);
        if (logic != null) logic.score += points;
    }

    public void setCounters()
    {
        if (logic is { onTutorial: true }) return;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (TextOf("glassFilledCounter") is { } filled) filled.text = rightGlasses.ToString(culture);
        if (TextOf("glassToBeFilledCounter") is { } goal) goal.text = (GameLogic?.repetitionsIdealDefault ?? maxTry).ToString(culture);
    }

    private IEnumerable<GameObject> FallsOf(LiquidType type) =>
        waterFalls.Where(w => w != null && w.GetComponent<Valve>()?.liquid?.type == type).Select(w => w!);

    /// <summary>
    /// Leaves just the falling liquid of this type active and returns it, or null when none
    /// matches, in which case the calling routine ends at once.
    /// </summary>
    private GameObject? ShowOnly(LiquidType type)
    {
        GameObject? animated = null;
        foreach (var w in waterFalls)
        {
            if (w == null) continue;
            bool mine = w.GetComponent<Valve>()?.liquid?.type == type;
            w.SetActive(mine);
            if (mine) animated = w;
        }
        return animated;
    }

    public IEnumerator showLiquid(LiquidType type)
    {
        var w = ShowOnly(type);
        if (w == null) yield break;
        Splash(w, true);
        yield return Slide(w, waterFallStart, waterFallEnd);
    }

    public IEnumerator hideLiquid(LiquidType type)
    {
        var w = ShowOnly(type);
        if (w == null) yield break;
        Splash(w, false);
        yield return Slide(w, waterFallEnd, waterFallOut);
        foreach (var o in waterFalls) o?.SetActive(false);
    }

    private static void Splash(GameObject w, bool on)
    {
        var p = w.GetComponentInChildren<ParticleSystem>(true);
        if (p == null) return;
        p.gameObject.SetActive(true);
        if (on) p.Play();
        else p.Stop();
    }

    /// <summary>
    /// Moves the object over 0.4 seconds of game time. The last step of the loop falls short of the
    /// target, so the end position is set exactly afterwards.
    /// </summary>
    private static IEnumerator Slide(GameObject w, Vector3 from, Vector3 to)
    {
        float x = w.transform.localPosition.X;
        for (float t = 0; t < 0.4f; t += Time.deltaTime)
        {
            var p = Vector3.Lerp(from, to, t / 0.4f);
            w.transform.localPosition = new Vector3(x, p.Y, p.Z);
            yield return null;
        }
        w.transform.localPosition = new Vector3(x, to.Y, to.Z);
    }

    private Routine? countdown;
    private readonly List<Routine> background = new();

    private void BackgroundSchedule()
    {
        if (randomBackground == null) return;
        background.Add(StartRoutine(PlayRandomSound()));
    }

    private IEnumerator PlayRandomSound()
    {
        // Sounds come about 3, 10, 17 seconds after the start and so on, until the routine is
        // stopped.
        yield return new WaitForSeconds(3);
        while (true)
        {
            randomBackground?.playSound();
            yield return new WaitForSeconds(7);
        }
    }

    /// <summary>One frame of how-to-play step <paramref name="index"/>.</summary>
    public void Tutorial(int index)
    {
        // Step 0 only turns the handle, so nothing pours yet; steps 1 and 2 break out to the
        // pouring below; step 3 ends the practice.
        switch (index)
        {
            case 0:
                if (!doOnce)
                {
                    doOnce = true;
                    difficulty = 1;
                    canRotate = true;
                    setCounters();
                    newGlass();
                    BackgroundSchedule();
                }
                HandleControl();
                return;
            case 1:
                break;
            case 2:
                if (!tutorialSteps)
                {
                    difficulty = 2;
                    // doOnce has been true since step 0; clearing it here is what lets step 3
                    // start the countdown. The new difficulty takes effect when the next glass is
                    // built.
                    doOnce = false;
                    tutorialSteps = true;
                }
                break;
            case 3:
                if (!doOnce)
                {
                    doOnce = true;
                    SkipTutorial();
                }
                return;
        }
        HandleControl();
        Pouring(true);
    }

    public void SkipTutorial()
    {
        // Comes first so that a delayed nextLiquid or newGlass can't change the glass after it has
        // been reset here.
        StopSteps();
        foreach (var w in waterFalls)
        {
            if (w == null) continue;
            w.SetActive(false);
            var p = w.transform.localPosition;
            w.transform.localPosition = new Vector3(p.X, waterFallEnd.Y, waterFallEnd.Z);
        }
        waterFallActive = work = false;
        // A second call while the countdown runs resets the state again but doesn't start another
        // countdown.
        if (countdown == null || countdown.IsDone) countdown = StartRoutine(Countdown());
        rightGlasses = 0;
        canRotate = true;
        // Written directly because setCounters returns early while the how-to-play flag is still
        // set.
        if (TextOf("glassFilledCounter") is { } filled) filled.text = "0";
        GameLogic?.SetRepPerc(0);
        setCounters();
        glass?.empty();
        foreach (var m in markers) m?.SetActive(false);
        foreach (var v in valves.Values) v.highlight(false);
        tutorialSteps = false;
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.35f, StartGame);

    public void StartGame()
    {
        difficulty = tempDifficulty is >= 1 and <= 3 ? tempDifficulty : 2;
        // Must come before setCounters, which otherwise leaves the counter's texts untouched.
        if (logic != null) logic.onTutorial = false;
        initialized = true;
        canRotate = true;
        setCounters();
        newGlass();
        BackgroundSchedule();
    }

    /// <summary>
    /// Levels outside 1 to 3 become 2, not the nearest valid one: both 0 and 4 give 2.
    /// </summary>
    public void SelectDifficulty(int level) => tempDifficulty = level is >= 1 and <= 3 ? level : 2;
}
