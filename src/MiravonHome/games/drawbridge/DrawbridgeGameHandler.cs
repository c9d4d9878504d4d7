using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Physics2D;

namespace MiravonHome.Games.Drawbridge;

/// <summary>
/// Drawbridge: the patient's tilt raises and lowers a drawbridge in front of a castle while walkers come along the
/// road. Friends let across the lowered bridge and enemies dropped into the moat before the raised one score 50 each,
/// the wrong outcomes cost 50. The bridge hangs from the tie rod, whose target joint the angle moves; the game ends
/// itself at 100 %, 3 s after the goal.
/// </summary>
public class DrawbridgeGameHandler : Component
{
    public const string FriendTag = "targetMonster", EnemyTag = "enemyCar";
    /// <summary>The tie rod's joint target at the top of its travel; it hangs 8 units lower with the bridge down.</summary>
    public const float TargetTop = -3, TargetTravel = 8;

    public GamesManager? GameLogic;
    public KeyRtLogic? logic;
    public GameObject? tieRod;
    public Spawner? spawner;
    public float angValue;
    public AudioSource? trumpetNoAudio, trumpetYesAudio;
    public bool gameEndForced, initialized;
    public bool moveUp, moveDown, movementPhase, doOnce;
    public GameObject? countdownPanel;
    public int correct;
    public int difficulty;

    private Game? game;
    private bool countdownBegun;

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
        gameEndForced = initialized = moveUp = moveDown = movementPhase = doOnce = countdownBegun = false;
        correct = 0;
        angValue = 0;
        SetTarget(TargetTop);
    }

    protected override void Update()
    {
        bool exiting = GameLogic?.exitingGame ?? false;
        if (initialized && !exiting)
        {
            float last = logic?.lastAngle ?? 0;
            angValue = PlayAngle(last);
            Debug.Log("logic.lastAngle:" + last.ToString(CultureInfo.InvariantCulture));
            Debug.Log("AngValue:" + angValue.ToString(CultureInfo.InvariantCulture));
            SetTarget(PlayTarget(angValue));
            if (GameLogic != null && GameLogic.repetitionPerc >= 1 && !gameEndForced)
            {
                game ??= GameLogic.PlayedGame;
                if (logic != null && game != null) logic.time = game.time - 3;
                GameLogic.exitingGame = true;
                gameEndForced = true;
            }
        }
        if (GameLogic?.exitingGame ?? false) RemoveWalkers();
    }

    /// <summary>The movement that lowers the bridge all the way in play, in degrees below 0.</summary>
    public const float DownAngle = 70;

    /// <summary>The bridge angle in play: 0 and above holds it up, −70 and below down.</summary>
    public static float PlayAngle(float lastAngle) => Math.Clamp(lastAngle, -DownAngle, 0);

    /// <summary>The tie rod's joint target height for a bridge angle in play: −3 at 0°, −11 at −70°.</summary>
    public static float PlayTarget(float angle) => angle / DownAngle * TargetTravel + TargetTravel - 11;

    /// <summary>The tutorial's bridge angle: it moves only when the input leaves the band from −50 to 0.</summary>
    public static float TutorialAngle(float lastAngle, float current) => lastAngle > 0 ? 0 : lastAngle < -50 ? -50 : current;

    public static float TutorialTarget(float angle) => angle / 50 * TargetTravel + TargetTravel - 11;

    public float TargetY => tieRod?.GetComponent<TargetJoint2D>()?.target.Y ?? 0;

    private void SetTarget(float y)
    {
        var joint = tieRod?.GetComponent<TargetJoint2D>();
        if (joint == null) return;
        joint.target = new Vector2(joint.target.X == 0 ? tieRod!.transform.position.X : joint.target.X, y);
    }

    public void SelectDifficulty(int _difficulty)
    {
        if (_difficulty is 1 or 2 or 3) difficulty = _difficulty;
    }

    /// <summary>An outcome: its fanfare always; its points only with a games manager and outside the how-to-play.</summary>
    public void AddPoints(int points)
    {
        if (points > 0) trumpetYesAudio?.Play();
        else trumpetNoAudio?.Play();
        if (GameLogic == null || logic == null || logic.onTutorial) return;
        GameLogic.AddScore(points);
        logic.score += points;
    }

    /// <summary>One frame of how-to-play step <paramref name="index"/>, then the how-to-play's bridge control.</summary>
    public void Tutorial(int index)
    {
        switch (index)
        {
            case 0:
                float y = tieRod?.transform.localPosition.Y ?? 0;
                if (y > -2.5f) moveUp = true;
                if (y < -6) moveDown = true;
                if (moveUp && moveDown) movementPhase = true;
                break;
            case 1:
                if (!doOnce)
                {
                    doOnce = true;
                    if (spawner != null)
                    {
                        spawner.minTime = 5;
                        spawner.maxTime = 9;
                        spawner.tutorialSteps = true;
                    }
                }
                break;
            case 2:
                if (!countdownBegun)
                {
                    countdownBegun = true;
                    SkipTutorial();
                }
                break;
        }
        angValue = TutorialAngle(logic?.lastAngle ?? 0, angValue);
        SetTarget(TutorialTarget(angValue));
    }

    /// <summary>Ends the how-to-play: its walkers removed and the start countdown begun.</summary>
    public void SkipTutorial()
    {
        if (spawner != null) spawner.tutorialSteps = false;
        StartRoutine(Countdown());
        RemoveWalkers();
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.15f, StartGame);

    public void StartGame()
    {
        if (spawner != null)
            switch (difficulty)
            {
                case 1: spawner.minTime = 5; spawner.maxTime = 9; break;
                case 2: spawner.minTime = 4; spawner.maxTime = 8; break;
                case 3: spawner.minTime = 3; spawner.maxTime = 7; break;
            }
        if (logic != null) logic.onTutorial = false;
        initialized = true;
    }

    private static void RemoveWalkers()
    {
        foreach (var tag in new[] { FriendTag, EnemyTag })
            foreach (var w in GameObject.FindGameObjectsWithTag(tag))
                if (!w.IsTemplate) Destroy(w);
    }
}
