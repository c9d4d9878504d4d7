/*
 * Runs the dial-and-bolts game in two phases over the same state. Until initialized is set, calls
 * to Tutorial drive the practice frames; SkipTutorial starts a countdown that is given StartGame,
 * and after StartGame Update does the work. Both phases go through Dial, which turns the joint
 * angle into the dial's rotation, and Seek, which compares the reading with
 * currentNumbers[currOpenRatio]. A found number goes to clackCurrent; a finished combination waits
 * in nextDiffCB before nextDifficulty draws another or ends the game. Bolts and labels must be in
 * place before OnEnable, which binds to them.
 */
using System.Collections;
using System.Numerics;
using MiravonHome.Frame;
using Platform.Graphics;

namespace MiravonHome.Games.Unlocker;

/// <summary>
/// The Unlocker game: the joint angle turns a dial marked 0 to 90. Holding the dial half a second on the wanted number
/// finds it (50 points); finding every number of a combination slides one of three bolts open. A combination has as
/// many numbers as the level; at the hard level each number is given as a small sum to work out. Three opened bolts
/// end the game.
/// </summary>
public class UnlockerGameManager : Component
{
    public int scoreValue = 50;
    /// <summary>
    /// Single numbers, not combinations, needed to end the game. StartGame replaces it with 3 ×
    /// difficulty: 3, 6 or 9.
    /// </summary>
    public int minCorrect = 10;
    public bool gameEndForced, tutorialSteps;
    /// <summary>
    /// correct counts finished combinations and doubles as the index of the bolt being opened;
    /// correctNumbers counts each number found.
    /// </summary>
    public int correct, correctNumbers;
    public GameObject? countdownPanel, radial;
    public GamesManager? GameLogic;
    public KeyRtLogic? logic;
    public ContinuousSound? tick;
    public AudioSource? unlockMid, unlockFinal, fullyUnlocked;
    public GameObject?[] cylinders = new GameObject?[3];
    public ComponentCollector<WorldText>? m_Texts;
    public float cylinderOpenOffset = 1.2f;
    public float timeOnNumber;
    /// <summary>
    /// Zero-based place in currentNumbers of the number now sought.
    /// </summary>
    public int currOpenRatio;
    public int[] currentNumbers = { 0 };
    /// <summary>
    /// Targets only: Seek moves the bolts towards them frame by frame.
    /// </summary>
    public Vector3[] cylindersWantedPositions = new Vector3[3];
    public float lastRotation;
    /// <summary>
    /// While resetting is true Seek counts nothing, so the last number of a finished combination,
    /// still the one sought, cannot score again during the pause.
    /// </summary>
    public bool resetting, doOnce;
    /// <summary>
    /// tempDifficulty holds the player's choice, with 0 for none, apart from difficulty, which the
    /// practice steps overwrite with 1 and 3.
    /// </summary>
    public int difficulty = 2, tempDifficulty;
    public bool initialized;
    /// <summary>The game's object in the games scene; the content goes with it when the game ends.</summary>
    public GameObject? owner;

    public static readonly Color Black = Color.FromBytes(21, 24, 27);
    public static readonly Color Green = Color.FromBytes(46, 157, 91);
    public static readonly Color Clear = new(0, 0, 0, 0);

    protected override void OnEnable()
    {
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            owner = controller;
            logic = GameLogic?.PlayedLogic as KeyRtLogic;
        }
        // Each target starts at the bolt's present place; a target left at zero would make Seek
        // drag the bolt to the lock's centre.
        for (int i = 0; i < cylinders.Length; i++)
            if (cylinders[i] is { } c) cylindersWantedPositions[i] = c.transform.localPosition;
        cylinderOpenOffset = 1.2f;
        if (logic != null)
        {
            // Keeps Score and the progress figure idle until StartGame clears it.
            logic.onTutorial = true;
            logic.time = 0;
        }
        m_Texts = new ComponentCollector<WorldText>(gameObject, true);
    }

    private WorldText? TextOf(string name) => m_Texts != null && m_Texts.comps.TryGetValue(name, out var t) ? t : null;

    /// <summary>The number under the pointer: each dial number sits 36° further on.</summary>
    public float getCurrentNumber()
    {
        float z = radial?.transform.localEulerZ ?? 0;
        // The remainder keeps its sign, so a negative turn is lifted into 0 to 360: -36 becomes
        // 324, which reads as 90, and 36 reads as 10.
        z %= 360;
        if (z < 0) z += 360;
        return z / 12 / 3 * 10;
    }

    /// <summary>The whole number a dial reading counts as: rounded (halves to the even one) in play, cut in the how-to-play.</summary>
    public static int Reading(float number, bool tutorial) => tutorial ? (int)number : (int)Math.Round(number, MidpointRounding.ToEven);

    /// <summary>The dial's turn for a joint angle, and its ticking while it turns.</summary>
    public void Dial()
    {
        if (radial == null) return;
        // The sign is flipped, so a joint angle of -72 turns the dial to 72 and brings 20 under
        // the pointer. Without logic the dial rests at 0.
        float rotation = -(logic?.lastAngle ?? 0);
        radial.transform.localEulerZ = rotation;
        if (rotation == lastRotation) tick?.stopSound();
        else tick?.playSound();
        lastRotation = rotation;
    }

    protected override void Update()
    {
        if (owner != null && !owner.activeInHierarchy)
        {
            Destroy(gameObject);
            return;
        }
        // Before StartGame the frames belong to Tutorial; running both would turn the dial and
        // count the holding time twice.
        if (!initialized || GameLogic is { exitingGame: true }) return;
        Dial();
        Seek(Reading(getCurrentNumber(), false));
        if (GameLogic != null && logic is not { onTutorial: true })
            GameLogic.SetRepPerc(correct / (float)GameLogic.repetitionsIdealDefault);
    }

    /// <summary>The number check, the bolts' travel and the highlight of one frame with <paramref name="n"/> under the pointer.</summary>
    private void Seek(int n)
    {
        // The length check matters because currOpenRatio can pass the end when difficulty exceeds
        // the combination's length.
        if (!resetting && currOpenRatio < currentNumbers.Length && currentNumbers[currOpenRatio] == n)
        {
            timeOnNumber += Time.deltaTime;
            if (timeOnNumber > 0.5f) clackCurrent(correct);
        }
        // Each frame covers half the distance left, so a bolt eases in, and its speed follows the
        // frame rate.
        for (int i = 0; i < cylinders.Length; i++)
            if (cylinders[i] is { } c) c.transform.localPosition = Vector3.Lerp(c.transform.localPosition, cylindersWantedPositions[i], 0.5f);
        if (currOpenRatio < currentNumbers.Length) numberHighlight(currentNumbers[currOpenRatio]);
    }

    public void clackCurrent(int index)
    {
        unlockMid?.Play();
        correctNumbers++;
        Score(scoreValue);
        timeOnNumber = 0;
        // One-based count of numbers found in this combination, which also matches the frontText
        // labels' numbering.
        int k = currOpenRatio + 1;
        // Splits the travel evenly and ends at -0.1 on each level: level 2 stops at -0.7 and -0.1,
        // level 3 at -0.9, -0.5 and -0.1. In practice the target is a fixed -3.5.
        float x = tutorialSteps ? -3.5f : cylinderOpenOffset / difficulty * k - 1.3f;
        moveCylinder(index, x);
        disableText(k);
        unlockFinal?.Play();
        if (k == difficulty || (tutorialSteps && correct == 2))
        {
            fullyUnlocked?.Play();
            StartRoutine(nextDiffCB());
            // Raised only after moveCylinder has used the old value, so the next combination works
            // the next bolt.
            correct++;
        }
        else
        {
            currOpenRatio = k;
            // Must follow disableText: at k = 2 that call clears frontText2, the very label the
            // next sum is shown in.
            if (!tutorialSteps && difficulty == 3) ShowNextSum(k);
        }
    }

    public IEnumerator nextDiffCB()
    {
        resetting = true;
        yield return new WaitForSeconds(2);
        nextDifficulty();
    }

    public void nextDifficulty()
    {
        // Checked only between combinations, so the last bolt has its two seconds to slide before
        // the game ends. This path leaves resetting as it is, and gameEndForced makes later calls
        // return without drawing.
        if (correctNumbers >= minCorrect && !gameEndForced)
        {
            if (GameLogic != null)
            {
                if (logic is not { onTutorial: true }) GameLogic.SetRepPerc(1);
                var game = GameLogic.getGame() ?? GameLogic.currentGame;
                if (logic != null && game != null) logic.time = game.time - 1;
                GameLogic.exitingGame = true;
            }
            gameEndForced = true;
            return;
        }
        if (gameEndForced) return;
        currentNumbers = generateNumbers(difficulty);
        for (int i = 1; i <= 3; i++) disableText(i);
        if (difficulty < 3)
            for (int i = 0; i < currentNumbers.Length; i++)
                if (TextOf("frontText" + (i + 1)) is { } t)
                {
                    t.text = currentNumbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
                    t.color = Green;
                }
        // The hard level shows one sum at a time in the middle label, where the easier levels show
        // the whole combination at once.
        if (difficulty == 3) ShowNextSum(0);
        currOpenRatio = 0;
        resetting = false;
    }

    /// <summary>A combination of <paramref name="count"/> dial numbers, none the same as the one before it.</summary>
    public int[] generateNumbers(int count)
    {
        var numbers = new int[Math.Max(1, count)];
        // A draw of -1 is clamped to 0, so results are tens from 0 to 90.
        static int Draw() => Math.Clamp(GameRandom.Range(-1, 10), 0, 9) * 10;
        int under = (int)getCurrentNumber();
        for (int i = 0; i < numbers.Length; i++)
        {
            // The first number must differ from the dial's present reading, or it could be found
            // without moving; later ones differ only from their neighbour, so 20, 50, 20 is
            // possible.
            int n = Draw();
            while (i == 0 ? n == under : n == numbers[i - 1]) n = Draw();
            numbers[i] = n;
        }
        return numbers;
    }

    /// <summary>The wanted number <paramref name="k"/> given as a sum or a difference to work out.</summary>
    public void ShowNextSum(int k)
    {
        // A missing label or a place beyond the combination leaves the text unchanged.
        if (TextOf("frontText2") is not { } t || k >= currentNumbers.Length) return;
        int wanted = currentNumbers[k];
        t.text = SumFor(wanted);
        t.color = Green;
    }

    /// <summary>
    /// For 40 with 15 drawn, the text is "55 - 15" or "25 + 15". Zero has its own text because no
    /// number from 1 up lies below it.
    /// </summary>
    public static string SumFor(int wanted)
    {
        if (wanted == 0) return "1-1";
        int a = GameRandom.Range(1, wanted);
        return GameRandom.Range(0, 2) == 0 ? (wanted + a) + " - " + a : (wanted - a) + " + " + a;
    }

    /// <summary>
    /// Repaints all ten labels, which clears the previous highlight. At level 3 none turns white,
    /// since that would give away the sum's answer.
    /// </summary>
    public void numberHighlight(int number)
    {
        for (int i = 0; i < 10; i++)
            if (TextOf((i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } t)
                t.color = difficulty < 3 && i * 10 == number ? Color.white : Black;
    }

    public void numbersPositioning()
    {
        Debug.Log("POSITIONING NUMBERS");
        if (radial != null) radial.transform.localEulerZ = 0;
        for (int i = 0; i < 10; i++)
        {
            if (TextOf((i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture)) is not { } t) continue;
            // Angles run clockwise from the top, so 10 sits at 36° and comes under the pointer
            // when the dial turns by +36, matching getCurrentNumber.
            float a = 36f * i * MathF.PI / 180;
            t.transform.localPosition = new Vector3(3.9f * MathF.Sin(a), 3.9f * MathF.Cos(a), 0);
            t.transform.localEulerZ = 0;
            t.color = Black;
        }
    }

    /// <summary>
    /// Sets only the sideways target, keeping the bolt's height and depth; an index outside the
    /// array or an empty slot is ignored.
    /// </summary>
    public void moveCylinder(int index, float wantedX)
    {
        if (index < 0 || index >= cylinders.Length || cylinders[index] is not { } c) return;
        var p = c.transform.localPosition;
        cylindersWantedPositions[index] = new Vector3(wantedX, p.Y, p.Z);
    }

    public void closeAllCylinders()
    {
        for (int i = 0; i < cylinders.Length; i++)
        {
            var p = cylinders[i]?.transform.localPosition ?? cylindersWantedPositions[i];
            cylindersWantedPositions[i] = new Vector3(-3.3f, p.Y, p.Z);
        }
    }

    /// <summary>
    /// Hides the label by making its colour transparent; the text stays, so showing it again needs
    /// a colour as well.
    /// </summary>
    public void disableText(int index)
    {
        if (TextOf("frontText" + index) is { } t) t.color = Clear;
    }

    public void Score(int score)
    {
        if (GameLogic == null || logic is { onTutorial: true }) return;
        GameLogic.AddScore(score);
        if (logic != null) logic.score += score;
    }

    /// <summary>One frame of the how-to-play step <paramref name="index"/>.</summary>
    public void Tutorial(int index)
    {
        // doOnce flips from step to step: 0 sets it, 1 needs and clears it, 2 sets it, 3 needs and
        // clears it. The steps must therefore run in order, or a step's entry work is skipped.
        switch (index)
        {
            case 0:
                if (!doOnce)
                {
                    numbersPositioning();
                    closeAllCylinders();
                    resetting = false;
                    lastRotation = radial?.transform.localEulerZ ?? 0;
                    doOnce = true;
                }
                Dial();
                return;
            case 1:
                if (doOnce)
                {
                    difficulty = 1;
                    nextDifficulty();
                    tutorialSteps = true;
                    doOnce = false;
                }
                break;
            case 2:
                if (!doOnce)
                {
                    // Changes the level alone; a three-number combination appears at the next
                    // nextDifficulty call.
                    difficulty = 3;
                    doOnce = true;
                }
                break;
            case 3:
                if (doOnce)
                {
                    SkipTutorial();
                    doOnce = false;
                }
                return;
        }
        Dial();
        Seek(Reading(getCurrentNumber(), true));
    }

    private Routine? countdown;

    public void SkipTutorial()
    {
        // A countdown still running is kept, so a second skip does not start another one.
        if (countdown == null || countdown.IsDone) countdown = StartRoutine(Countdown());
        for (int i = 1; i <= 3; i++) disableText(i);
        tutorialSteps = false;
        numbersPositioning();
        closeAllCylinders();
        resetting = false;
        lastRotation = radial?.transform.localEulerZ ?? 0;
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.15f, StartGame);

    public void StartGame()
    {
        // A start with no level chosen plays the medium one: three combinations always reach the goal.
        int level = tempDifficulty is >= 1 and <= 3 ? tempDifficulty : 2;
        difficulty = level;
        minCorrect = 3 * difficulty;
        // Zeroed before nextDifficulty, which would otherwise count numbers found in practice
        // towards minCorrect and might end the game at once.
        correct = correctNumbers = 0;
        GameLogic?.SetRepPerc(0);
        if (logic != null) logic.onTutorial = false;
        nextDifficulty();
        numbersPositioning();
        closeAllCylinders();
        // Update divides finished combinations by this, so each opened bolt adds a third.
        if (GameLogic != null) GameLogic.repetitionsIdealDefault = 3;
        resetting = false;
        lastRotation = radial?.transform.localEulerZ ?? 0;
        // Set last, so Update starts only on a fully prepared round.
        initialized = true;
    }

    public void SelectDifficulty(int _difficulty) => tempDifficulty = _difficulty is >= 1 and <= 3 ? _difficulty : 2;
}
