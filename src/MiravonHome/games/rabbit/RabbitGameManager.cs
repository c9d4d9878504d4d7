using System.Collections;
using System.Numerics;
using Platform.Physics2D;
using ParticleSystem = Platform.Graphics.ParticleSystem;

namespace MiravonHome.Games.Rabbit;

/// <summary>
/// The Rabbit game: the two angles set the rabbit's speed (0.025 units a second per degree, at most 75°), and it hops
/// along a path from its start to its nest. Each bend passed scores 80, a trap costs 80 and holds the rabbit still (2 s,
/// then a second longer for each further trap of the scenario), carrots only sound. Three scenarios make a game (1–3,
/// 3–5 or 6–8 by the level); each fills a third of the progress, and the last bend of the third ends the game.
/// </summary>
public class RabbitGameManager : Component
{
    public const float UnitsPerDegree = 0.025f, MaxAngle = 75;
    public const float MinX = -7, MaxX = 7, MinY = -5.5f, MaxY = 4;

    public int scoreValue = 80;
    public GamesManager? GameLogic;
    public FrontalPlaneMovRTLogic? logic;
    public GameObject? scenarios, rabbit, countdownPanel;
    public AudioSource? carrotAudio, nestAudio, hitTrapAudio;
    public int scenarioToStartfrom, scenariousDone, bendsPassed;
    public int[] bendsToBePassedEachLevel = Array.Empty<int>();
    public bool gameEndForced, canMoveRabbit = true;
    public float waitDelay = 2;
    public int maxTry;
    public int difficulty = 2;
    public bool initialized, tutorial, doOnce, tutorialFinished;
    public float moveHor, moveVer;
    /// <summary>The game's object in the games scene; the content goes with it when the game ends.</summary>
    public GameObject? owner;
    /// <summary>The random draws of carrots and traps; tests give a fixed seed.</summary>
    public Random random = new();

    private int RepetitionsIdeal => GameLogic?.repetitionsIdealDefault ?? maxTry;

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
        StopAllRoutines();
        canMoveRabbit = false;
        waitDelay = 2;
        scenariousDone = 0;
        bendsPassed = 0;
        if (GameLogic != null) GameLogic.repetitionsIdealDefault = 3;
        else maxTry = 3;
        gameEndForced = false;
        ResetBends();
    }

    protected override void Update()
    {
        if (owner != null && !owner.activeInHierarchy) Destroy(gameObject);
    }

    protected override void FixedUpdate()
    {
        if (!initialized || GameLogic is { exitingGame: true }) return;
        Move(Time.fixedDeltaTime);
        if (GameLogic != null && !gameEndForced && GameLogic.repetitionPerc >= 1) EndEarly();
    }

    private void EndEarly()
    {
        var game = GameLogic!.getGame() ?? GameLogic.currentGame;
        if (logic != null && game != null) logic.time = game.time - 3;
        GameLogic.exitingGame = true;
        gameEndForced = true;
    }

    /// <summary>The rabbit's hop for <paramref name="dt"/> seconds at the logic's angles, and the progress.</summary>
    public void Move(float dt)
    {
        var a = logic?.lastAngles ?? Vector2.Zero;
        moveHor = Math.Clamp(a.X, -MaxAngle, MaxAngle) * dt * UnitsPerDegree;
        moveVer = Math.Clamp(a.Y, -MaxAngle, MaxAngle) * dt * UnitsPerDegree;
        if (canMoveRabbit && rabbit != null)
        {
            var p = rabbit.transform.position;
            rabbit.transform.position = new Vector3(Math.Clamp(p.X + moveHor, MinX, MaxX), Math.Clamp(p.Y + moveVer, MinY, MaxY), 0);
        }
        if (bendsToBePassedEachLevel.Length == 3 && GameLogic != null) GameLogic.SetRepPerc(Percentage(bendsToBePassedEachLevel, bendsPassed));
    }

    /// <summary>A third of the progress for each scenario's bends passed.</summary>
    public static float Percentage(int[] b, int p)
    {
        const float third = 0.33333334f;
        float first = Math.Clamp(b[0] == 0 ? 1f : p / (float)b[0], 0, 1);
        float second = b[1] == 0 ? 1f : Math.Max(Math.Min(p, b[0] + b[1]) - b[0], 0) / (float)b[1];
        float last = b[2] == 0 ? 1f : Math.Max(Math.Min(p, b[0] + b[1] + b[2]) - b[0] - b[1], 0) / (float)b[2];
        return first * third + second * third + last * third;
    }

    public void SelectDifficulty(int level) => difficulty = level is >= 1 and <= 3 ? level : 2;

    public void SkipTutorial() => StartRoutine(ResetGame());

    public IEnumerator ResetGame()
    {
        yield return new WaitForSeconds(0.5f);
        StopAllRoutines();
        StartRoutine(Countdown());
        scenariousDone = 0;
        bendsPassed = 0;
        waitDelay = 2;
        gameEndForced = canMoveRabbit = tutorial = false;
        ResetBends();
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.15f, StartGame);

    /// <summary>The first scenario of a level: 1, 3 or 6 (3 for any other level).</summary>
    public static int FirstScenarioOf(int difficulty) => difficulty switch { 1 => 1, 3 => 6, _ => 3 };

    public void StartGame()
    {
        scenarioToStartfrom = FirstScenarioOf(difficulty);
        initialized = canMoveRabbit = true;
        if (logic != null) logic.onTutorial = false;
        init();
    }

    /// <summary>One frame of how-to-play step 0 (the practice) or 1 (the reset into play).</summary>
    public void Tutorial(int index)
    {
        // Once play has begun, the rabbit moves in the physics step alone: a how-to-play still running must not add
        // a second hop to every frame.
        if (initialized || index < 0) return;
        if (index == 0 && !tutorial)
        {
            scenarioToStartfrom = 0;
            tutorial = canMoveRabbit = true;
            init();
        }
        if (index == 1 && !doOnce)
        {
            StartRoutine(ResetGame());
            doOnce = true;
        }
        Move(Time.deltaTime);
    }

    public void Score(int score)
    {
        if (GameLogic == null || logic is { onTutorial: true }) return;
        GameLogic.AddScore(score);
        if (logic != null) logic.score += score;
        // The game keeps its own progress (bends passed) over the one the score would give.
        if (bendsToBePassedEachLevel.Length == 3) GameLogic.SetRepPerc(Percentage(bendsToBePassedEachLevel, bendsPassed));
    }

    public void init()
    {
        var actor = rabbit?.GetComponent<RabbitActor>();
        if (actor != null)
        {
            actor.carrotsCollCallback = collectCarrot;
            actor.hitTrapCallback = hitTrap;
            actor.bendsCollCallback = bendPassed;
            actor.treeEndPointCollCallback = endScenario;
        }
        var all = Scenarios();
        foreach (var s in all) s.SetActive(false);
        if (Scenario(scenarioToStartfrom) is { } first) first.SetActive(true);
        int n = RepetitionsIdeal;
        bendsToBePassedEachLevel = new int[3];
        for (int i = 0; i < n && i < 3; i++) bendsToBePassedEachLevel[i] = Part(scenarioToStartfrom + i, "bends")?.transform.childCount ?? 0;
        setRandomCarrots(scenarioToStartfrom);
        setRandomTraps(scenarioToStartfrom);
        setRabbitAtStartPosition(scenarioToStartfrom);
    }

    public List<GameObject> Scenarios() => scenarios?.transform.Children.Select(t => t.gameObject).ToList() ?? new List<GameObject>();

    public GameObject? Scenario(int index) => index >= 0 && scenarios != null && index < scenarios.transform.childCount ? scenarios.transform.GetChild(index).gameObject : null;

    private GameObject? Part(int scenario, string name) => Scenario(scenario)?.transform.Find(name)?.gameObject;

    public void ResetBends()
    {
        foreach (var s in Scenarios())
            if (s.transform.Find("bends") is { } bends)
                foreach (var b in bends.Children)
                    if (b.gameObject.GetComponent<BoxCollider2D>() is { } box) box.enabled = true;
    }

    public void setRandomCarrots(int scenarioIndex) => ShowSome(Part(scenarioIndex, "carrots"));

    public void setRandomTraps(int scenarioIndex) => ShowSome(Part(scenarioIndex, "traps"));

    /// <summary>3 to count − 1 of the holder's children shown (exactly 3 for 3 or 4), the others hidden.</summary>
    private void ShowSome(GameObject? holder)
    {
        if (holder == null) return;
        var items = holder.transform.Children.Select(t => t.gameObject).ToList();
        foreach (var i in items) i.SetActive(false);
        int count = items.Count;
        // A scenario with fewer than three shows them all rather than drawing for ever.
        int n = count <= 3 ? count : count == 4 ? 3 : random.Next(3, count);
        var hidden = items.ToList();
        for (int k = 0; k < n; k++)
        {
            int at = random.Next(hidden.Count);
            hidden[at].SetActive(true);
            hidden.RemoveAt(at);
        }
    }

    public void setRabbitAtStartPosition(int scenarioIndex)
    {
        Part(scenarioToStartfrom + scenariousDone, "rabbitAtEnd")?.SetActive(false);
        if (rabbit == null) return;
        if (Part(scenarioIndex, "rabbitStartPoint") is { } start) rabbit.transform.position = start.transform.position with { Z = 0 };
        rabbit.SetActive(true);
        rabbit.GetComponent<RabbitActor>()?.ResetDirection(1);
    }

    public void activateNextScenario()
    {
        int last = -1;
        var all = Scenarios();
        for (int i = 0; i < all.Count; i++)
            if (all[i].activeSelf)
            {
                last = i;
                all[i].SetActive(false);
            }
        int next = last + 1;
        if (Scenario(next) is not { } shown) return;
        shown.SetActive(true);
        waitDelay = 2;
        setRandomCarrots(next);
        setRandomTraps(next);
        setRabbitAtStartPosition(next);
    }

    public void collectCarrot() => carrotAudio?.Play();

    public void bendPassed()
    {
        bendsPassed += 1;
        Score(scoreValue);
    }

    public void hitTrap(Collider2D trap)
    {
        hitTrapAudio?.Play();
        Score(-scoreValue);
        float delay = waitDelay;
        waitDelay += 1;
        StartRoutine(WaitAndContinue(delay, trap));
    }

    public IEnumerator WaitAndContinue(float delay, Collider2D trap)
    {
        canMoveRabbit = false;
        var effect = rabbit != null && rabbit.transform.childCount > 0 ? rabbit.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>() : null;
        effect?.Play();
        yield return new WaitForSeconds(delay);
        if (IsAlive(trap.gameObject)) trap.gameObject.SetActive(false);
        effect?.Stop();
        canMoveRabbit = true;
    }

    public void endScenario()
    {
        nestAudio?.Play();
        scenariousDone += 1;
        rabbit?.SetActive(false);
        Part(scenarioToStartfrom + scenariousDone - 1, "rabbitAtEnd")?.SetActive(true);
        if (tutorial) tutorialFinished = true;
        else StartRoutine(nextScenario());
    }

    public IEnumerator nextScenario()
    {
        yield return new WaitForSeconds(1);
        if (GameLogic != null)
        {
            if (scenariousDone < GameLogic.repetitionsIdealDefault) activateNextScenario();
            else if (!gameEndForced && GameLogic.repetitionPerc >= 1) EndEarly();
        }
        else if (scenariousDone < maxTry) activateNextScenario();
    }
}
