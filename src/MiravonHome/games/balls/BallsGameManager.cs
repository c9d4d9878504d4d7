using System.Collections;
using System.Globalization;
using System.Numerics;

using Platform.Physics2D;

namespace MiravonHome.Games.Balls;

/// <summary>
/// The Balls game: balls of up to four kinds are thrown from the top of a closed field towards its middle, where a
/// paddle turned by the joint angle sends each one into one of four baskets. A ball in the basket that wants its kind
/// scores 50; fifteen such balls fill the progress and end the game. Now and then two baskets swap the kinds they want,
/// and as the stars come more kinds come into play.
/// </summary>
public class BallsGameManager : Component
{
    /// <summary>The ball kinds, by index: their tags, and the kinds a basket can want.</summary>
    public static readonly string[] Kinds = { "football", "basket", "volleyball", "bowling" };

    public AudioSource? swapAudio;
    public int swapProbability = 10, swapCurrentProbability = 10;
    public int scoreValue = 50;
    public bool tutorialFail;
    public GameObject? divider;
    public GameObject?[] ballsPrefabs = new GameObject?[4];
    public GameObject?[] spawnObjects = Array.Empty<GameObject?>();
    public List<GameObject> balls = new();
    public BallChecker?[] ballcheckers = new BallChecker?[4];
    public int currentBalls = 2;
    public int difficulty = 2;
    /// <summary>The level pressed on the how-to-play card; 0 none (plays the medium one).</summary>
    public int tempDifficulty;
    public int oldrightBalls;
    public GamesManager? GameLogic;
    public KeyRtLogic? logic;
    /// <summary>The time between balls of the level; the medium level's until one is chosen.</summary>
    public float ballDelay = 6;
    public float time;
    public bool gameEndForced, doOnce, initialized;
    public bool leftMovement, rightMovement, movementPhase;
    public GameObject? countdownPanel, swapImg;
    public AudioSource? bounce;
    /// <summary>The game's object in the games scene; the content goes with it when the game ends.</summary>
    public GameObject? owner;
    /// <summary>Swaps and balls thrown in play, in order ("swap" or the kind's tag): what the patient was given.</summary>
    public readonly List<string> thrown = new();

    private int loggedAngle = int.MinValue;
    private Routine? countdown;

    public int rightBalls => ballcheckers.Sum(b => b?.rightBalls ?? 0);
    public int wrongBalls => ballcheckers.Sum(b => b?.wrongBalls ?? 0);

    protected override void OnEnable()
    {
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            owner = controller;
            logic = GameLogic?.PlayedLogic as KeyRtLogic;
            if (logic != null) logic.onTutorial = true;
        }
        ClearBalls();
        currentBalls = 2;
        foreach (var b in ballcheckers) b?.reset();
        time = 0;
        if (GameLogic != null) GameLogic.repetitionsIdealDefault = 15;
        swapProbability = swapCurrentProbability = 40 / Math.Clamp(difficulty, 1, 3);
        swapImg?.SetActive(false);
    }

    /// <summary>Takes every thrown ball off the field.</summary>
    public void ClearBalls()
    {
        foreach (var b in balls)
            if (IsAlive(b)) Destroy(b);
        balls.Clear();
    }

    protected override void Update()
    {
        if (owner != null && !owner.activeInHierarchy)
        {
            Destroy(gameObject);
            return;
        }
        Divider();
        balls.RemoveAll(b => !IsAlive(b));
        if (GameLogic is { exitingGame: true })
        {
            ClearBalls();
            return;
        }
        if (!initialized) return;
        time += Time.deltaTime;
        if (time >= Interval()) Tick();
        if (rightBalls > oldrightBalls)
        {
            oldrightBalls = rightBalls;
            if (logic is not { onTutorial: true }) Score(scoreValue);
        }
        if (GameLogic == null) return;
        GameLogic.SetRepPerc(rightBalls / (float)GameLogic.repetitionsIdealDefault);
        if (GameLogic.repetitionPerc >= 1 && !gameEndForced)
        {
            var game = GameLogic.getGame() ?? GameLogic.currentGame;
            if (logic != null && game != null) logic.time = game.time - 3;
            GameLogic.exitingGame = true;
            gameEndForced = true;
        }
    }

    /// <summary>The paddle turns half-way each frame towards 180° less the joint angle, held within ±75°.</summary>
    public void Divider()
    {
        float angle = Math.Clamp(logic?.lastAngle ?? 0, -75, 75);
        if (logic != null) logic.lastAngle = angle;
        int whole = (int)MathF.Round(angle);
        if (whole != loggedAngle)
        {
            loggedAngle = whole;
            Debug.Log("Angolo:" + angle.ToString(CultureInfo.InvariantCulture));
        }
        if (divider == null) return;
        float from = divider.transform.localEulerZ, to = 180 - angle;
        divider.transform.localEulerZ = from + DeltaAngle(from, to) * 0.5f;
    }

    /// <summary>The shortest turn from <paramref name="from"/> to <paramref name="to"/>, in degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }

    /// <summary>The time between two balls now.</summary>
    public float Interval()
    {
        int stars = GameLogic?.stars ?? 0;
        float perc = GameLogic?.repetitionPerc ?? 0;
        return difficulty == 3 ? MathF.Max(1.5f, ballDelay - 2 * perc) : ballDelay - Math.Clamp(stars, 0, 2);
    }

    /// <summary>One tick of play: a swap, or a ball; and a new kind when the stars and the level call for it.</summary>
    public void Tick()
    {
        int r = swapCurrentProbability <= 1 ? 0 : GameRandom.Range(0, swapCurrentProbability);
        if (r == 0 && swapProbability - swapCurrentProbability >= 3)
        {
            time = -0.5f;
            swapCurrentProbability = swapProbability;
            thrown.Add("swap");
            StartRoutine(Swap());
        }
        else
        {
            time = 0;
            swapCurrentProbability -= 1;
            thrown.Add(spawnBall(-1)?.tag ?? "ball");
        }
        int stars = GameLogic?.stars ?? 0;
        if (currentBalls <= 3 && stars + difficulty - currentBalls >= 2)
        {
            currentBalls += 1;
            string from = currentBalls == 3 ? Kinds[1] : Kinds[0], to = currentBalls == 3 ? Kinds[2] : Kinds[3];
            var basket = ballcheckers.FirstOrDefault(b => b != null && (b.wantedTag == from || b.swaping));
            if (basket != null) basket.StartRoutine(basket.Swap(to));
            else Debug.LogWarning("Balls: no basket wants " + from + " to take the new kind " + to);
        }
    }

    /// <summary>Throws a ball of kind <paramref name="ballNum"/> (a random kind in play when negative) from a random spawn point towards the middle.</summary>
    public GameObject? spawnBall(int ballNum)
    {
        if (spawnObjects.Length == 0) return null;
        var spawn = spawnObjects[GameRandom.Range(0, spawnObjects.Length)];
        int kind = ballNum >= 0 ? ballNum : GameRandom.Range(0, currentBalls);
        var template = kind < ballsPrefabs.Length ? ballsPrefabs[kind] : null;
        if (spawn == null || template == null) return null;
        var at = spawn.transform.localPosition;
        var ball = Instantiate(template, spawn.transform);
        ball.transform.position = at;
        ball.transform.localEulerZ = 0;
        ball.SetActive(true);
        var dir = Vector2.Normalize(-new Vector2(at.X, at.Y));
        int stars = GameLogic?.stars ?? 0;
        ball.GetComponent<Rigidbody2D>()?.AddForce(dir * ((stars + 1) * 0.3f + 6), ForceMode2D.Impulse);
        if (ball.GetComponent<BallFlight>() is { } flight) flight.bounce = bounce;
        balls.Add(ball);
        return ball;
    }

    public void Score(int score)
    {
        if (GameLogic == null) return;
        GameLogic.AddScore(score);
        if (logic != null) logic.score += score;
    }

    /// <summary>The level control: 1, 2 or 3 give a ball every 7, 6 or 5 s; anything else every 5 s.</summary>
    public void SelectDifficulty(int _difficulty)
    {
        if (_difficulty is >= 1 and <= 3)
        {
            difficulty = _difficulty;
            tempDifficulty = _difficulty;
            ballDelay = 8 - _difficulty;
        }
        else ballDelay = 5;
    }

    /// <summary>One frame of how-to-play step <paramref name="index"/>.</summary>
    public void Tutorial(int index)
    {
        switch (index)
        {
            case 0:
                float a = logic?.lastAngle ?? 0;
                if (a > 50) rightMovement = true;
                if (a < -50) leftMovement = true;
                if (leftMovement && rightMovement) movementPhase = true;
                break;
            case 1:
                if (!tutorialFail) StartRoutine(CheckRightBall(-1));
                break;
            case 2:
                if (!tutorialFail)
                {
                    if (!doOnce)
                    {
                        doOnce = true;
                        StartRoutine(Swap());
                    }
                    StartRoutine(CheckRightBall(-1));
                }
                break;
            case 3:
                if (!tutorialFail)
                {
                    if (doOnce)
                    {
                        doOnce = false;
                        if (ballcheckers[0] is { } first) first.StartRoutine(first.Swap(Kinds[2]));
                    }
                    StartRoutine(CheckRightBall(2));
                }
                break;
            case 4:
                time = 0;
                BeginCountdown();
                ResetKinds();
                break;
        }
    }

    /// <summary>
    /// Sends one how-to-play ball and waits for it: into the right basket, the next one may come; into a wrong one, or
    /// lost on the field, another of the same requested kind is sent at once.
    /// </summary>
    public IEnumerator CheckRightBall(int ball)
    {
        tutorialFail = true;
        while (true)
        {
            var sent = spawnBall(ball);
            var flight = sent?.GetComponent<BallFlight>();
            int right = rightBalls, wrong = wrongBalls;
            yield return new WaitUntil(() => rightBalls > right || wrongBalls > wrong || flight == null || !IsAlive(flight) || flight.age >= BallFlight.Lifetime);
            if (rightBalls > right)
            {
                tutorialFail = false;
                yield break;
            }
        }
    }

    /// <summary>The skip control: the how-to-play's balls go and the countdown starts.</summary>
    public void SkipTutorial()
    {
        ClearBalls();
        BeginCountdown();
        ResetKinds();
    }

    private void ResetKinds()
    {
        string[] start = { Kinds[0], Kinds[0], Kinds[1], Kinds[1] };
        for (int i = 0; i < ballcheckers.Length && i < start.Length; i++)
            if (ballcheckers[i] is { } b) b.StartRoutine(b.Swap(start[i]));
    }

    private void BeginCountdown()
    {
        if (countdown == null || countdown.IsDone) countdown = StartRoutine(EndTutorial());
    }

    public IEnumerator EndTutorial()
    {
        yield return new WaitForSeconds(0.25f);
        countdownPanel?.SetActive(true);
        yield return new WaitForSeconds(5.1f);
        countdownPanel?.SetActive(false);
        StartGame();
    }

    /// <summary>Two baskets of a swap pair (0 with 3, 1 with 2) exchange the kinds they want, under the swap sign.</summary>
    public IEnumerator Swap()
    {
        yield return new WaitForSeconds(1);
        swapAudio?.Play();
        yield return new WaitForSeconds(0.5f);
        swapImg?.SetActive(true);
        int a = GameRandom.Range(0, 4), b = Math.Abs(a - 3);
        if (ballcheckers[a] is { } first && ballcheckers[b] is { } second)
        {
            string ta = first.wantedTag, tb = second.wantedTag;
            first.StartRoutine(first.Swap(tb));
            second.StartRoutine(second.Swap(ta));
        }
        yield return new WaitForSeconds(1.5f);
        swapImg?.SetActive(false);
    }

    public void StartGame()
    {
        // A start with no level pressed plays the medium one, so the time between balls is set.
        SelectDifficulty(tempDifficulty is >= 1 and <= 3 ? tempDifficulty : 2);
        swapProbability = swapCurrentProbability = 40 / difficulty;
        GameLogic?.SetRepPerc(0);
        if (logic != null)
        {
            logic.onTutorial = false;
            logic.time = 0;
        }
        ClearBalls();
        currentBalls = 2;
        foreach (var b in ballcheckers) b?.reset();
        oldrightBalls = 0;
        time = 0;
        thrown.Clear();
        var first = spawnBall(-1);
        if (first != null) thrown.Add(first.tag);
        initialized = true;
    }
}
