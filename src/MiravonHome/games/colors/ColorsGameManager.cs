/*
 * Runs the Colors board from the practice sequence to the end of the third sequence in play.
 * Tutorial drives the practice frame by frame, SkipTutorial starts the countdown, and StartGame
 * opens play, after which Update moves the hand and watches the progress. Each press the hand
 * reports runs pressButtonAndNext, which lights the next button or, when a sequence is complete,
 * starts its playback and then a new sequence or the end. buttonsSequence and colorsSequence run
 * in parallel and share the position currActiveButtonIDCounter. Buttons must be collected before a
 * sequence is drawn, because draws are indices into that list.
 */
using System.Collections;
using System.Numerics;
using Platform.Physics2D;

namespace MiravonHome.Games.Colors;

/// <summary>One colour of the board's table.</summary>
public record struct myColor(int value, Color col, string name);

/// <summary>
/// The Colors game: the two angles move a hand over disks of buttons. One button at a time lights in its colour;
/// resting the hand on it presses it (25 points), a note sounds and the colour fills the next cell. A sequence done is
/// worth 300 points; the disks spin while it is played back, and a longer one on one more disk follows. Three
/// sequences make the game.
/// </summary>
public class ColorsGameManager : Component
{
    public int scoreValue = 25, combinationScoreValue = 300;
    public Hand? hand;
    public GameObject? disks, allCells;
    public AudioSource? music1, music2, music3;
    public AudioSource?[] audioNotes = Array.Empty<AudioSource?>();
    public GameObject? smallDisk, mediumDisk, bigDisk;
    public List<GameObject> buttons = new();
    public GameObject[] cells = Array.Empty<GameObject>();
    public myColor[] colors = Array.Empty<myColor>();
    public int[] buttonsSequence = Array.Empty<int>(), colorsSequence = Array.Empty<int>();
    public bool gameEndForced, initialized;
    /// <summary>
    /// Position in the sequence of the button now lit, from 0; during playback it is borrowed as a
    /// count from 1.
    /// </summary>
    public int currActiveButtonIDCounter;
    public int currDiskLevel = 1, currStepLevel;
    /// <summary>
    /// Sequence lengths indexed by currStepLevel; the practice and StartGame each replace the whole
    /// array.
    /// </summary>
    public int[] colorsToBeSwitched = { 5, 7, 8 };
    public float moveHor, moveVer, moveH, moveV;
    public GamesManager? GameLogic;
    public FrontalPlaneMovRTLogic? logic;
    public Vector2 handOffset;
    public int difficulty = 2;
    public bool movementDone, tutorialFinished, movementRight, movementLeft, movementUp, movementDown, doOnce, tutorialSteps;
    public GameObject? countdownPanel;
    /// <summary>The game's object in the games scene; the content goes with it when the game ends.</summary>
    public GameObject? owner;
    /// <summary>Draws of one sequence position that one millisecond of the clock may reject before the generator runs on unseeded.</summary>
    public const int SeededTries = 1000;

    /// <summary>
    /// Kept so that a second SkipTutorial during a running countdown does not start another one.
    /// </summary>
    private Routine? countdown;

    protected override void OnEnable()
    {
        handOffset = new Vector2(-1.85f, -0.8f);
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            owner = controller;
            logic = GameLogic?.PlayedLogic as FrontalPlaneMovRTLogic;
        }
        // Score drops points while this is set; StartGame clears it.
        if (logic != null) logic.onTutorial = true;
        currStepLevel = 0;
        currActiveButtonIDCounter = 0;
        // Three sequences of 300 points make 900, the score Update takes as full progress.
        if (GameLogic != null) GameLogic.repetitionsIdealDefault = 3;
    }

    private Game? CurrentGame => GameLogic?.PlayedGame;

    /// <summary>The hand's local place for the two angles (degrees), each clamped to ±75.</summary>
    public static Vector2 HandFor(Vector2 angles, bool inverted)
    {
        // Angles 0, 0 give hor -0.75 and ver -0.25, so the place is (-2.6, -1.05). Added to
        // HandRoot (2.6, 0.85) that is (0, -0.2), the centre of the disks. Inverted, y becomes
        // -0.8 + 0.25 = -0.55.
        float h = Math.Clamp(angles.X, -75, 75), v = Math.Clamp(angles.Y, -75, 75);
        float hor = (h + 75) / 150 * 9.1f - 5.3f, ver = (v + 75) / 150 * 9.5f - 5.0f;
        return new Vector2(hor - 1.85f, inverted ? -0.8f - ver : ver - 0.8f);
    }

    /// <summary>
    /// Same mapping as HandFor, but it also leaves the intermediate values in the fields. Without a
    /// logic the angles count as zero and the hand rests at the middle of the disks.
    /// </summary>
    private void MoveHand(bool play)
    {
        var a = logic?.lastAngles ?? Vector2.Zero;
        moveH = Math.Clamp(a.X, -75, 75);
        moveV = Math.Clamp(a.Y, -75, 75);
        moveHor = (moveH + 75) / 150 * 9.1f - 5.3f;
        moveVer = (moveV + 75) / 150 * 9.5f - 5.0f;
        if (hand == null) return;
        // The vertical mirror applies in play only; the how-to-play passes false, so up stays up
        // there.
        bool inverted = play && CurrentGame?.smartObject == "Glass";
        float y = inverted ? handOffset.Y - moveVer : moveVer + handOffset.Y;
        // Z is kept, since only the two angles drive the hand.
        hand.transform.localPosition = new Vector3(moveHor + handOffset.X, y, hand.transform.localPosition.Z);
    }

    protected override void Update()
    {
        if (owner != null && !owner.activeInHierarchy)
        {
            // The game has ended: its content leaves the scene with it.
            Destroy(gameObject);
            return;
        }
        // Before play the how-to-play moves the hand through Tutorial, and once the game is
        // exiting the hand stays where it is.
        if (!initialized || GameLogic is { exitingGame: true }) return;
        MoveHand(true);
        if (GameLogic == null) return;
        // The points of single presses count here too, so progress grows inside a sequence: two
        // sequences and four presses give (600 + 100) / 900, about 0.78.
        GameLogic.SetRepPerc(GameLogic.score / (float)(combinationScoreValue * GameLogic.repetitionsIdealDefault));
        if (!gameEndForced && GameLogic.repetitionPerc >= 1)
        {
            var game = GameLogic.getGame() ?? CurrentGame;
            // Moves the logic's time to 3 short of the game's time; gameEndForced keeps this
            // branch from running again.
            if (logic != null && game != null) logic.time = game.time - 3;
            GameLogic.exitingGame = true;
            gameEndForced = true;
        }
    }

    /// <summary>
    /// A level outside 1 to 3 falls back to 1, although the field itself starts at 2.
    /// </summary>
    public void SelectDifficulty(int level) => difficulty = level is >= 1 and <= 3 ? level : 1;

    /// <summary>
    /// Negative scores are allowed: pressButtonAndNext uses one to take back the points of single
    /// presses. The manager's and the logic's totals change together.
    /// </summary>
    public void Score(int score)
    {
        if (GameLogic == null || logic is { onTutorial: true }) return;
        GameLogic.AddScore(score);
        if (logic != null) logic.score += score;
    }

    /// <summary>
    /// Reached both from the skip control and from the last how-to-play step. Clearing
    /// tutorialSteps matters, because with it set the first sequence in play would end as practice.
    /// </summary>
    public void SkipTutorial()
    {
        currStepLevel = 0;
        tutorialSteps = false;
        currActiveButtonIDCounter = 0;
        if (GameLogic != null) GameLogic.repetitionsIdealDefault = 3;
        if (countdown == null || countdown.IsDone) countdown = StartRoutine(Countdown());
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.5f, StartGame);

    /// <summary>Sequence lengths of the three steps, disks at the start and music of a difficulty.</summary>
    public static (int[] lengths, int disks) LevelOf(int difficulty) => difficulty switch
    {
        1 => (new[] { 3, 4, 5 }, 1),
        3 => (new[] { 6, 8, 12 }, 3),
        _ => (new[] { 5, 7, 8 }, 2),
    };

    public void StartGame()
    {
        // The practice may have left music1 playing, so every track stops before the one for the
        // difficulty starts.
        foreach (var m in new[] { music1, music2, music3 }) m?.Stop();
        (colorsToBeSwitched, currDiskLevel) = LevelOf(difficulty);
        (difficulty switch { 1 => music1, 3 => music3, _ => music2 })?.Play();
        currStepLevel = 0;
        currActiveButtonIDCounter = 0;
        tutorialSteps = false;
        // From here Update moves the hand, and the how-to-play closes itself when it sees this
        // flag.
        initialized = true;
        if (logic != null) logic.onTutorial = false;
        init();
    }

    /// <summary>
    /// Runs for the practice and again for play. The order matters: currDiskLevel decides which
    /// buttons are collected, the draw needs their count, and lighting needs both the sequence and
    /// the colours.
    /// </summary>
    public void init()
    {
        if (disks != null)
        {
            smallDisk = disks.transform.Find("small_disk")?.gameObject;
            mediumDisk = disks.transform.Find("medium_disk")?.gameObject;
            bigDisk = disks.transform.Find("big_disk")?.gameObject;
        }
        initializeColors();
        setDisks();
        retrieveAllActiveButtons();
        retrieveAllCells();
        // Assigned rather than added, so the second init replaces the practice's listener and a
        // press is handled once. The length check ignores a report that comes after the last
        // position.
        if (hand != null) hand.collisionCallbackListener = () =>
        {
            if (currActiveButtonIDCounter < buttonsSequence.Length) StartRoutine(pressButtonAndNext(buttonsSequence[currActiveButtonIDCounter]));
        };
        generateNewColorSequence(colorsToBeSwitched[currStepLevel]);
        setButtonByID(currActiveButtonIDCounter, true);
    }

    public void initializeColors()
    {
        static Color C(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
        // Order matters: a short sequence draws from the front of this table, so one of three uses
        // just the first three colours.
        colors = new[]
        {
            new myColor(0, C(255, 214, 0), "giallo"), new myColor(0, C(255, 0, 0), "rosso"), new myColor(0, C(100, 221, 23), "verde"),
            new myColor(0, C(41, 98, 255), "blu"), new myColor(0, C(225, 115, 2), "arancione"), new myColor(0, C(152, 0, 172), "viola"),
        };
    }

    public void setDisks()
    {
        smallDisk?.SetActive(true);
        mediumDisk?.SetActive(currDiskLevel >= 2 && currDiskLevel <= 3);
        bigDisk?.SetActive(currDiskLevel == 3);
    }

    /// <summary>
    /// Lists the buttons from the small disk outwards. With the disks as ColorsKinds builds them
    /// that gives 3, 9 or 17 buttons, and sequences hold indices into this list, so a changed disk
    /// level calls for a new list and then a new draw.
    /// </summary>
    public void retrieveAllActiveButtons()
    {
        buttons.Clear();
        var inUse = new[] { smallDisk, currDiskLevel >= 2 ? mediumDisk : null, currDiskLevel >= 3 ? bigDisk : null };
        foreach (var disk in inUse)
            if (disk?.transform.Find("buttons") is { } row)
                foreach (var b in row.Children) buttons.Add(b.gameObject);
    }

    public void retrieveAllCells()
    {
        cells = allCells == null ? Array.Empty<GameObject>() : allCells.transform.Children.Select(c => c.gameObject).ToArray();
        clearCells(true);
    }

    /// <summary>
    /// A sequence of <paramref name="maxSize"/> positions over the buttons in use: no button twice in a row, each
    /// button one colour and each colour one button. Every draw is seeded with the clock's millisecond; a clock that
    /// stands still would bring the same rejected draw back for ever, so after <see cref="SeededTries"/> rejections
    /// within one millisecond the generator runs on without reseeding.
    /// </summary>
    public void generateNewColorSequence(int maxSize)
    {
        buttonsSequence = new int[maxSize];
        colorsSequence = new int[maxSize];
        // A sequence shorter than six draws from as many colours as it has positions.
        int palette = Math.Min(maxSize, 6);
        for (int i = 0; i < maxSize; i++)
        {
            // Starting at -1, which no millisecond equals, makes the first pass count as a new
            // one. A later change of millisecond also resets the count, so seeding resumes.
            int rejected = 0, lastMs = -1;
            bool warned = false;
            while (true)
            {
                int ms = AppClock.Now.Millisecond;
                if (ms != lastMs) { rejected = 0; lastMs = ms; }
                if (rejected < SeededTries) GameRandom.InitState(ms);
                else if (!warned)
                {
                    warned = true;
                    Debug.LogWarning("Colors: " + SeededTries + " draws rejected within one millisecond of the clock, drawing on unseeded");
                }
                buttonsSequence[i] = GameRandom.Range(0, buttons.Count);
                colorsSequence[i] = GameRandom.Range(0, palette);
                if (Accepted(i)) break;
                rejected++;
            }
        }
    }

    /// <summary>
    /// Tests position i against the earlier ones, which have already passed. After button 4 in
    /// colour 1 and button 2 in colour 0, the pair (4, 1) is accepted; (4, 0) fails because button
    /// 4 has another colour, and (5, 1) because colour 1 has another button.
    /// </summary>
    private bool Accepted(int i)
    {
        if (i == 0) return true;
        if (buttonsSequence[i] == buttonsSequence[i - 1]) return false;
        for (int j = 0; j < i; j++)
        {
            bool sameButton = buttonsSequence[j] == buttonsSequence[i], sameColour = colorsSequence[j] == colorsSequence[i];
            if (sameButton != sameColour) return false;
        }
        return true;
    }

    /// <summary>
    /// btnID is a position in the sequence, not an index into buttons. All buttons first turn white
    /// with their colliders off, so the lit one alone can be pressed; with active false, or a
    /// position out of range, none is.
    /// </summary>
    public void setButtonByID(int btnID, bool active)
    {
        foreach (var b in buttons)
        {
            if (b.GetComponent<PolygonCollider2D>() is { } c) c.enabled = false;
            if (b.GetComponent<SpriteRenderer>() is { } r) r.color = Color.white;
        }
        if (!active || btnID < 0 || btnID >= buttonsSequence.Length) return;
        var lit = buttons[buttonsSequence[btnID]];
        if (lit.GetComponent<PolygonCollider2D>() is { } on) on.enabled = true;
        if (lit.GetComponent<SpriteRenderer>() is { } sr) sr.color = colors[colorsSequence[btnID]].col;
    }

    private static readonly Color Empty = new(0.2f, 0.2f, 0.2f, 1), EmptyGlow = new(0.2f, 0.2f, 0.2f, 0.2f);

    /// <summary>
    /// With firstActivation true it also shows as many cells as the current step's sequence is
    /// long; playback passes false to blank the colours and leave the row as it is.
    /// </summary>
    public void clearCells(bool firstActivation)
    {
        foreach (var cell in cells)
        {
            if (cell.transform.Find("cellColor")?.GetComponent<SpriteRenderer>() is { } c) c.color = Empty;
            if (cell.transform.Find("cellColorBlum") is { } glow)
            {
                if (glow.GetComponent<SpriteRenderer>() is { } g) g.color = EmptyGlow;
                glow.gameObject.SetActive(false);
            }
        }
        if (!firstActivation) return;
        // currStepLevel is 3 once the last sequence is done, past the end of the lengths.
        int shown = currStepLevel < colorsToBeSwitched.Length ? colorsToBeSwitched[currStepLevel] : 0;
        for (int i = 0; i < cells.Length; i++) cells[i].SetActive(i < shown);
    }

    public void activateNextCell()
    {
        // The counter must already have moved on: after the first press it is 1 and cell 0 is
        // filled.
        int k = currActiveButtonIDCounter - 1;
        if (k < 0 || k >= cells.Length || k >= colorsSequence.Length) return;
        var col = colors[colorsSequence[k]].col;
        if (cells[k].transform.Find("cellColor")?.GetComponent<SpriteRenderer>() is { } c) c.color = col;
        if (cells[k].transform.Find("cellColorBlum") is { } glow)
        {
            if (glow.GetComponent<SpriteRenderer>() is { } g) g.color = new Color(col.r, col.g, col.b, 0.2f);
            glow.gameObject.SetActive(true);
        }
    }

    private void PlayNote(int position)
    {
        // Notes go by position in the sequence, not by button; a position without a note stays
        // silent.
        if (position >= 0 && position < audioNotes.Length) audioNotes[position]?.Play();
    }

    public IEnumerator pressButtonAndNext(int buttonID)
    {
        if (buttonID >= 0 && buttonID < buttons.Count) StartRoutine(Hand.pressHand(buttons[buttonID].transform));
        // The note uses the position before the counter moves and the cell the one after, so this
        // order keeps both on the same press.
        PlayNote(currActiveButtonIDCounter);
        Score(scoreValue);
        currActiveButtonIDCounter++;
        activateNextCell();
        int length = buttonsSequence.Length;
        if (currActiveButtonIDCounter != length)
        {
            setButtonByID(currActiveButtonIDCounter, true);
            yield break;
        }
        // Swaps the points of the presses for the sequence's own: for five buttons 125 are taken
        // back and 300 added, so each sequence counts the same whatever its length.
        Score(-currActiveButtonIDCounter * scoreValue);
        Score(combinationScoreValue);
        // Switches every collider off, so the hand cannot press a button while the playback
        // borrows the counter.
        setButtonByID(currActiveButtonIDCounter - 1, false);
        currStepLevel++;
        if (currStepLevel > 2)
        {
            if (gameEndForced) yield break;
            yield return new WaitForSeconds(1);
            StartRoutine(rotateDisk(length));
            StartRoutine(endSequencePlayColors(true));
            yield break;
        }
        // Practice is one sequence only; tutorialFinished lets ColorsTutorial open its last step.
        if (tutorialSteps)
        {
            tutorialFinished = true;
            yield break;
        }
        yield return new WaitForSeconds(1);
        StartRoutine(rotateDisk(length));
        StartRoutine(setNewSequence());
    }

    public IEnumerator endSequencePlayColors(bool endGame)
    {
        // Starts at 1 because activateNextCell fills the cell before the counter. Clearing on each
        // pass leaves a single cell lit at a time.
        currActiveButtonIDCounter = 1;
        for (int i = 0; i < buttonsSequence.Length; i++)
        {
            clearCells(false);
            activateNextCell();
            PlayNote(currActiveButtonIDCounter - 1);
            yield return new WaitForSeconds(0.3f);
            currActiveButtonIDCounter++;
        }
        clearCells(false);
        if (!endGame) yield break;
        gameEndForced = true;
        if (GameLogic != null)
        {
            var game = GameLogic.getGame() ?? CurrentGame;
            if (logic != null && game != null) logic.time = game.time - 1;
            GameLogic.exitingGame = true;
        }
    }

    /// <summary>One turn of the disks over the playback of the sequence just completed (<paramref name="length"/> notes).</summary>
    public IEnumerator rotateDisk(int length)
    {
        if (disks == null) yield break;
        // Matches the playback's 0.3 s per note: five notes give 1.5 s for the full turn.
        float duration = length * 0.3f, start = disks.transform.localEulerZ;
        for (float t = 0; t < duration; )
        {
            t += Time.deltaTime;
            disks.transform.localEulerZ = start + t / duration * 360;
            yield return null;
        }
        // The last frame may overshoot 360 degrees, so the starting angle is put back exactly.
        disks.transform.localEulerZ = start;
    }

    public IEnumerator setNewSequence()
    {
        yield return endSequencePlayColors(false);
        yield return new WaitForSeconds(1);
        // Capped at three disks: difficulty 2 plays on 2, 3 and 3. currStepLevel was already
        // raised by pressButtonAndNext, so the cells and the draw below use the new length.
        currDiskLevel = Math.Min(3, currDiskLevel + 1);
        currActiveButtonIDCounter = 0;
        clearCells(true);
        setDisks();
        retrieveAllActiveButtons();
        generateNewColorSequence(colorsToBeSwitched[currStepLevel]);
        setButtonByID(0, true);
    }

    /// <summary>One frame of the how-to-play step <paramref name="index"/>.</summary>
    public void Tutorial(int index)
    {
        if (index < 0) return;
        MoveHand(false);
        switch (index)
        {
            case 0:
                var p = hand?.transform.position ?? Vector3.Zero;
                // Each side stays marked once crossed, so the four can be reached in any order and
                // not in one frame. Without a hand the position is zero and no side is met.
                if (p.X < -1.25f) movementLeft = true;
                if (p.X > 1.25f) movementRight = true;
                if (p.Y > 1.25f) movementUp = true;
                if (p.Y < -1.25f) movementDown = true;
                if (movementLeft && movementRight && movementUp && movementDown)
                {
                    movementDone = true;
                    tutorialSteps = true;
                }
                break;
            case 1:
                // Called every frame, so doOnce keeps the practice from being set up again; step 2
                // needs it set and clears it, which makes its SkipTutorial call run once.
                if (doOnce) break;
                music1?.Play();
                currDiskLevel = 1;
                colorsToBeSwitched = new[] { 3, 4, 5 };
                init();
                doOnce = true;
                break;
            case 2:
                if (!doOnce) break;
                SkipTutorial();
                doOnce = false;
                break;
        }
    }
}
