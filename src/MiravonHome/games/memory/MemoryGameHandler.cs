/*
 * Runs the card board from how-to-play to the end of the game. Tutorial, called once a frame with
 * the current step, moves the cursor and deals a practice board; SkipTutorial then clears that
 * board and starts the countdown, which sets the level and calls StartGame. From there Update
 * moves the cursor, and Dwell times how long it rests on a card before OpenCard turns it. The
 * second card of a pair starts a routine that judges both, and a cleared board leads to
 * StartNewLevel and a new deal. The first card, the flippEnabled lock and the count of cards left
 * are shared by these steps.
 */
using System.Collections;
using System.Numerics;
using Platform.Physics3D;
using Platform.Ui;

namespace MiravonHome.Games.Memory;

/// <summary>
/// The Memory game: the two angles move a cursor over a board of face-down cards; holding it on a card for 2 s turns
/// the card. A pair stays up and scores 50; two different cards turn back after 4 s. A cleared board scores 50 more and
/// brings the next, larger once two stars are earned. The cards of the board are this object's children.
/// </summary>
public class MemoryGameHandler : Component
{
    /// <summary>
    /// The tag decides whether a card can be chosen: cards are dealt with this one, and
    /// MemoryCard.Evidentiate swaps it for FinishTag. Clearing a board also finds its cards by
    /// these two tags.
    /// </summary>
    public const string TargetTag = "targetMonster";
    public const string FinishTag = "Finish";
    /// <summary>
    /// All in seconds. The ring stays empty for the first 0.5 s of a dwell and fills over the
    /// remaining 1.5 s.
    /// </summary>
    public const float DwellTime = 2, RingDelay = 0.5f, MatchWait = 1.5f, MismatchWait = 4, NextBoardWait = 1;
    public const int PairPoints = 50, BoardPoints = 50;

    public GamesManager? GameLogic;
    public int difficulty = 2;
    /// <summary>
    /// Holds Update back until StartGame; before that, Tutorial moves the cursor.
    /// </summary>
    public bool initialized;
    /// <summary>
    /// Pair numbers still to be dealt, each held twice. It must be empty when a deal begins, or old
    /// numbers mix with the new.
    /// </summary>
    public List<int> cardAdded = new();
    public int alreadyFlippedCardIndex = -1;
    public GameObject? alreadyFlippedCard;
    public bool flippEnabled = true;
    public int cardstoFind = 4;
    public float offsetY = -0.75f;
    public float hitTime;
    public GameObject? cursor;
    public Image? selectionProgress;
    public GameObject? card;
    public GameObject? countdownPanel;
    /// <summary>
    /// Spacing shared out over the longer side of the board, in the same units as the 7.5 that the
    /// cards share.
    /// </summary>
    public float offset = 0.5f;
    public FrontalPlaneMovRTLogic? logic;
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public bool doOnce;
    /// <summary>
    /// Set by how-to-play step 1 and cleared by step 2, so each does its one-time work once
    /// although Tutorial runs every frame.
    /// </summary>
    public bool gameEndForced;
    public bool tutorialSteps;
    public bool moveLeft, moveRight, moveUp, moveDown;
    public bool movementPhase;
    public int cardFound;
    /// <summary>
    /// The cursor's place on the board; moveH and moveV below hold the clamped angles it came from.
    /// </summary>
    public float moveHor, moveVer;
    public float moveH, moveV;

    protected override void OnEnable()
    {
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            // Any other kind of logic gives null: the angles then count as zero and no pair
            // scores.
            logic = GameLogic?.PlayedLogic as FrontalPlaneMovRTLogic;
        }
        initialized = gameEndForced = doOnce = tutorialSteps = false;
        moveLeft = moveRight = moveUp = moveDown = movementPhase = false;
        ClearChoice();
        ResetCursor();
        foreach (var child in transform.Children.ToArray()) Destroy(child.gameObject);
    }

    private void ClearChoice()
    {
        // Also frees the flippEnabled lock, which a judging routine stopped halfway would leave
        // shut. The 4 cards match the 2 × 2 practice board.
        alreadyFlippedCardIndex = -1;
        alreadyFlippedCard = null;
        flippEnabled = true;
        cardstoFind = 4;
        offsetY = -0.6f;
        hitTime = 0;
    }

    private void ResetCursor()
    {
        // The cursor sits at z −3, in front of the cards at −0.5, because EligibleCard casts its
        // ray towards +Z.
        if (cursor != null) cursor.transform.position = new Vector3(0, 0, -3);
        if (selectionProgress != null) selectionProgress.fillAmount = 0;
    }

    private Game? CurrentGame => GameLogic?.PlayedGame;

    protected override void Update()
    {
        if (!initialized || GameLogic == null || GameLogic.exitingGame) return;
        MoveCursor(false);
        Dwell();
        // Reaching the full repetition share ends play. exitingGame makes the guard above return
        // from the next frame on, and gameEndForced keeps this from running again until the object
        // is enabled anew.
        if (GameLogic.repetitionPerc >= 1 && !gameEndForced)
        {
            var game = GameLogic.getGame() ?? CurrentGame;
            if (logic != null && game != null) logic.time = game.time - 3;
            GameLogic.exitingGame = true;
            gameEndForced = true;
        }
    }

    /// <summary>The cursor's place for the two angles: ±8 across at ±50°, ±12 at ±75° and beyond.</summary>
    public static Vector2 CursorFor(Vector2 angles, bool glass, bool tutorial)
    {
        float h = Math.Clamp(angles.X, -75, 75), v = Math.Clamp(angles.Y, -75, 75);
        float x = (h + 50) / 100 * 16 - 8;
        // Vertical travel is off centre: −50° gives −4.5, 0° gives −0.5 and 50° gives 3.5.
        float y = (v + 50) / 100 * 8 - 4.5f;
        // Mirrored after the offset, so level is then at 0.5 instead of −0.5.
        if (glass) y = -y;
        if (tutorial)
        {
            x = Math.Clamp(x, -8, 8);
            y = Math.Clamp(y, -4.5f, 3.5f);
        }
        return new Vector2(x, y);
    }

    private void MoveCursor(bool tutorial)
    {
        var a = logic?.lastAngles ?? Vector2.Zero;
        moveH = Math.Clamp(a.X, -75, 75);
        moveV = Math.Clamp(a.Y, -75, 75);
        var p = CursorFor(a, CurrentGame?.smartObject == "Glass", tutorial);
        moveHor = p.X;
        moveVer = p.Y;
        if (cursor != null) cursor.transform.position = new Vector3(p.X, p.Y, cursor.transform.position.Z);
    }

    /// <summary>The card the cursor points at, when one may be chosen now.</summary>
    private GameObject? EligibleCard()
    {
        if (cursor == null) return null;
        if (!Physics3D.Raycast(cursor.transform.position, Vector3.UnitZ, out var hit)) return null;
        var go = hit.collider.gameObject;
        // Leaving out the card already turned keeps it from being matched with itself.
        if (go.tag != TargetTag || ReferenceEquals(go, alreadyFlippedCard)) return null;
        return go;
    }

    private void Dwell()
    {
        // While a pair is judged there is no target, so the dwell time stays at zero and starts
        // afresh afterwards.
        var target = flippEnabled ? EligibleCard() : null;
        if (target == null)
        {
            hitTime = 0;
            SetRing(0);
            return;
        }
        if (hitTime < DwellTime)
        {
            hitTime += Time.deltaTime;
            // At 1.25 s the ring is half full: 0.75 / 1.5.
            if (hitTime > RingDelay) SetRing((hitTime - RingDelay) / (DwellTime - RingDelay));
        }
        else
        {
            OpenCard();
            hitTime = 0;
            SetRing(0);
        }
    }

    private void SetRing(float fill)
    {
        if (selectionProgress != null) selectionProgress.fillAmount = fill;
    }

    public void OpenCard()
    {
        // Casts the ray again, so the method does not depend on Dwell's target. A first card is
        // only remembered; a second one starts the judging.
        var hit = EligibleCard();
        var picked = hit?.GetComponent<MemoryCard>();
        if (hit == null || picked == null) return;
        picked.flipping = 1;
        if (alreadyFlippedCard == null)
        {
            alreadyFlippedCardIndex = picked.cardIndex;
            alreadyFlippedCard = hit;
            return;
        }
        // The routine is kept so that SkipTutorial can stop it.
        judging = StartRoutine(alreadyFlippedCardIndex == picked.cardIndex ? FlipSuccess(hit) : FlipFail(hit));
    }

    private IEnumerator FlipSuccess(GameObject second)
    {
        flippEnabled = false;
        var first = alreadyFlippedCard;
        yield return new WaitForSeconds(MatchWait);
        first?.GetComponent<MemoryCard>()?.Evidentiate();
        second.GetComponent<MemoryCard>()?.Evidentiate();
        alreadyFlippedCardIndex = -1;
        alreadyFlippedCard = null;
        cardFound++;
        CardFound(PairPoints);
        flippEnabled = true;
        cardstoFind -= 2;
        // Six cards take three pairs: 6, 4, 2, 0. On the practice board tutorialSteps prevents a
        // new deal.
        if (cardstoFind <= 0 && !tutorialSteps) StartRoutine(StartNewLevel());
    }

    private IEnumerator FlipFail(GameObject second)
    {
        flippEnabled = false;
        var first = alreadyFlippedCard;
        yield return new WaitForSeconds(MismatchWait);
        // The cards may have been destroyed during the wait, hence the check before turning them
        // back.
        foreach (var c in new[] { first, second })
            if (IsAlive(c) && c!.GetComponent<MemoryCard>() is { } mc) mc.flipping = -1;
        alreadyFlippedCardIndex = -1;
        alreadyFlippedCard = null;
        flippEnabled = true;
    }

    public void CardFound(int score)
    {
        // Practice pairs earn nothing; SelectDifficulty clears onTutorial before play.
        if (GameLogic == null || logic == null || logic.onTutorial) return;
        GameLogic.AddScore(score);
        logic.score += score;
    }

    /// <summary>The board after a cleared one: a column more than the level, one more again from two stars.</summary>
    public static (int columns, int rows) NextBoard(int difficulty, int stars)
    {
        // Level 2 with three stars gives 2 + 1 + 1 = 4 columns. Rows are rounded down to an even
        // number, so 3 columns get 2 rows and every card has a partner.
        int columns = difficulty + 1 + stars / 2;
        return (columns, columns / 2 * 2);
    }

    /// <summary>The first board of a level: 2 × 2, 3 columns × 2 rows, 4 × 4.</summary>
    public static (int columns, int rows) FirstBoard(int difficulty) =>
        difficulty is 1 or 3 ? (difficulty + 1, difficulty + 1) : (3, 2);

    private IEnumerator StartNewLevel()
    {
        yield return new WaitForSeconds(NextBoardWait);
        // On a cleared board all cards carry the finish tag, so this empties it before the next
        // deal.
        foreach (var done in GameObject.FindGameObjectsWithTag(FinishTag)) Destroy(done);
        int stars = 0;
        if (GameLogic != null)
        {
            // A cleared board counts whether or not the logic is still in its tutorial mode.
            GameLogic.AddScore(BoardPoints);
            if (logic != null) logic.score += BoardPoints;
            stars = GameLogic.stars;
        }
        var (columns, rows) = NextBoard(difficulty, GameLogic != null ? stars : 0);
        CreateBoard(columns, rows);
    }

    public void CreateBoard(int columns, int rows)
    {
        // Needs an even number of cells; with an odd one the pool runs out a card early and the
        // count never matches the cards dealt.
        cardstoFind = rows * columns;
        for (int p = 0; p < rows * columns / 2; p++)
        {
            cardAdded.Add(p);
            cardAdded.Add(p);
        }
        int m = Math.Max(rows, columns);
        // Distance between card centres. With a longer side of 4 it is 8 / 4 = 2 and a card's
        // scale is 1.875.
        float a = (offset + 7.5f) / m;
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
            {
                if (card == null || cardAdded.Count == 0) continue;
                var made = Instantiate(card, transform);
                made.SetActive(true);
                made.tag = TargetTag;
                made.transform.localScale = new Vector3(7.5f / m, 7.5f / m, card.transform.localScale.Z);
                made.transform.localPosition = new Vector3(a * c, a * r, -0.5f);
                int pick = GameRandom.Range(0, cardAdded.Count);
                int entry = cardAdded[pick];
                // Each number drawn leaves the pool, which shuffles the board and uses every pair
                // exactly twice.
                cardAdded.RemoveAt(pick);
                var mc = made.GetComponent<MemoryCard>()!;
                mc.cardIndex = entry;
                var face = made.transform.Find("back")?.GetComponent<SpriteRenderer>();
                if (face != null && entry < sprites.Length) face.sprite = sprites[entry];
                // Shows the cover at once, without waiting for the card's first Update.
                mc.ShowFaces();
            }
        // Cards are laid out from the parent's origin, so moving the parent centres them: a 4 × 4
        // board spans 0 to 6 and shifts by −3 across.
        transform.position = new Vector3(-a * (columns - 1) / 2, offsetY - a * (rows - 1) / 2, 0);
    }

    /// <summary>One frame of the how-to-play step <paramref name="index"/>.</summary>
    public void Tutorial(int index)
    {
        MoveCursor(true);
        switch (index)
        {
            case 0:
                // The flags stay set, so the four sides can be reached in any order. Right needs
                // more than 31.25°.
                if (moveHor > 5) moveRight = true;
                if (moveHor < -5) moveLeft = true;
                if (moveVer > 2.5f) moveUp = true;
                if (moveVer < -3) moveDown = true;
                if (moveLeft && moveRight && moveUp && moveDown) movementPhase = true;
                break;
            case 1:
                if (!doOnce)
                {
                    doOnce = true;
                    tutorialSteps = true;
                    CreateBoard(2, 2);
                }
                Dwell();
                break;
            case 2:
                if (doOnce)
                {
                    doOnce = false;
                    StartRoutine(SkipLater());
                }
                break;
        }
    }

    private IEnumerator SkipLater()
    {
        yield return new WaitForSeconds(2.5f);
        SkipTutorial();
    }

    private Routine? judging, countdown;

    public void SkipTutorial()
    {
        ClearChoice();
        // A pair of the tutorial board still being judged must not act on the board dealt for play.
        StopRoutine(judging);
        // The skip control and SkipLater can both arrive here; a second countdown would deal a
        // second board over the first.
        if (countdown == null || countdown.IsDone) countdown = StartRoutine(Countdown());
        ResetCursor();
        foreach (var c in GameObject.FindGameObjectsWithTag(FinishTag)) Destroy(c);
        foreach (var c in GameObject.FindGameObjectsWithTag(TargetTag)) Destroy(c);
        // Empties the pool so that the first board for play holds only its own pairs.
        cardAdded.Clear();
        tutorialSteps = false;
    }

    /// <summary>The level the how-to-play's controls chose; the countdown applies it just before play starts.</summary>
    public int chosenLevel = 2;

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.15f, () =>
    {
        // The level comes first, since StartGame sizes the first board from difficulty.
        SelectDifficulty(chosenLevel);
        StartGame();
    });

    public void StartGame()
    {
        // Reset before initialized is set, as Update would end the game on a share still at 1.
        GameLogic?.SetRepPerc(0);
        initialized = true;
        var (columns, rows) = FirstBoard(difficulty);
        CreateBoard(columns, rows);
    }

    public void SelectDifficulty(int level)
    {
        // A level outside 1 to 3 becomes 2.
        difficulty = level is >= 1 and <= 3 ? level : 2;
        if (logic != null) logic.onTutorial = false;
    }
}
