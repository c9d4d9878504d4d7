using System.Collections;
using System.Globalization;
using Platform.Physics2D;

namespace MiravonHome.Games.Lumberjack;

/// <summary>
/// Lumberjack: the patient's tilt swings an axe over the log. Raising the axe (an angle below −20°) and bringing it
/// down (above 20°) chops; every cut log scores and counts towards the goal of one log per 3 s of play, which ends
/// the game 1 s later.
/// </summary>
public class LumberjackGameManager : Component
{
    public const string AxeTag = "MainPlayer";
    public const string LogTag = "Finish";

    public GamesManager? GameLogic;
    public KeyRtLogic? logic;
    public float angValue = 25;
    public GameObject? axe;
    public AxeAndLog? wood;
    public int maxTry = 10;
    public int difficulty = 2;
    public bool gameEndForced, initialized, doOnce;
    public GameObject? countdownPanel;

    private Game? game;
    private Rigidbody2D? AxeBody => axe?.GetComponent<Rigidbody2D>();

    protected override void OnEnable()
    {
        gameEndForced = initialized = doOnce = false;
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            // The game object's manager takes the engine's current game when it is enabled, before its reset binds it.
            game = GameLogic?.PlayedGame;
            logic = GameLogic?.PlayedLogic as KeyRtLogic;
            if (logic != null) logic.onTutorial = true;
        }
        wood = GameObject.FindWithTag(LogTag)?.GetComponent<AxeAndLog>();
        axe = GameObject.FindWithTag(AxeTag);
        if (GameLogic != null)
        {
            int goal = (int)((game?.time ?? 0) / 3);
            GameLogic.repetitionsIdealDefault = goal;
            if (wood != null) wood.choppedIdeal = goal;
        }
        else if (wood != null) wood.choppedIdeal = maxTry;

        angValue = 25;
        if (AxeBody is { } body) body.rotation = 25;
        if (axe != null) axe.transform.localEulerZ = 25;
    }

    public void SelectDifficulty(int difficulty)
    {
        if (difficulty is 1 or 2 or 3) this.difficulty = difficulty;
    }

    public void Score(int score)
    {
        if (GameLogic == null || logic == null || logic.onTutorial) return;
        GameLogic.AddScore(score);
        logic.score += score;
    }

    protected override void Update()
    {
        if (!initialized || logic == null || GameLogic is { exitingGame: true }) return;
        float a = logic.lastAngle;
        angValue = a > 20 ? -25 : a < -20 ? 25 : -a;
        MoveAxe(angValue, true);
        if (GameLogic == null || wood == null) return;
        GameLogic.SetRepPerc(wood.chopped / (float)GameLogic.repetitionsIdealDefault);
        if (GameLogic.repetitionPerc >= 1 && !gameEndForced)
        {
            logic.time = (game?.time ?? logic.time) - 1;
            GameLogic.exitingGame = true;
            gameEndForced = true;
        }
    }

    /// <summary>Turns the axe towards <paramref name="target"/> on the shortest arc, by frame time × 10 of the way,
    /// unless it is within 2° of it; a target of exactly 0 leaves it where it is.</summary>
    private void MoveAxe(float target, bool logTarget)
    {
        if (target == 0 || axe == null || AxeBody is not { } body) return;
        float z = ((axe.transform.eulerZ % 360) + 360) % 360;
        float compared = target < 0 ? target + 360 : target;
        if (MathF.Abs(z - compared) <= 2) return;
        if (logTarget) Debug.Log(target.ToString(CultureInfo.InvariantCulture));
        body.MoveRotation(LerpAngle(body.rotation, target, Time.deltaTime * 10));
    }

    internal static float LerpAngle(float from, float to, float t)
    {
        float delta = ((to - from) % 360 + 360) % 360;
        if (delta > 180) delta -= 360;
        return from + delta * Math.Clamp(t, 0, 1);
    }

    /// <summary>One frame of the how-to-play step <paramref name="index"/>.</summary>
    public void Tutorial(int index)
    {
        switch (index)
        {
            case 0:
                if (!doOnce && wood != null)
                {
                    doOnce = true;
                    wood.tutorial = true;
                    wood.difficultyLevel = 1;
                    wood.healthPoints = 2;
                    wood.bombDem = 5000;
                }
                break;
            case 2:
                if (wood != null && (doOnce || wood.exploded > 0))
                {
                    wood.bombDem = 0;
                    doOnce = false;
                }
                break;
            case 3:
                if (!doOnce)
                {
                    doOnce = true;
                    StartRoutine(Countdown());
                }
                return;
        }
        if (logic != null) MoveAxe(Math.Clamp(25 - 75 * logic.lastAngle, -25, 25), false);
    }

    public void SkipTutorial() => StartRoutine(Countdown());

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.15f, StartGame, () => AxeBody?.MoveRotation(21));

    public void StartGame()
    {
        if (wood != null) wood.difficultyLevel = difficulty is 1 or 3 ? difficulty : 2;
        initialized = true;
        wood?.ResetGame();
        if (logic != null) logic.onTutorial = false;
    }
}
