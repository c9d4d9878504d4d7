/*
 * Runs the chopping block as a cycle of trigger events and coroutines. resetWood puts up the next
 * piece, a log or a bomb, once the axe is raised; OnTriggerEnter2D answers the blows of the axe
 * head, and a cut log or a hit bomb starts resetWood again. A bomb left alone is taken away by
 * BombTimer, which also leads back to resetWood. The enabled state of boxCollider tells whether
 * there is something to hit, and bombActive tells which of the two it is. LumberjackGameManager
 * sets goal and difficulty, reads chopped and receives the scores.
 */
using System.Collections;
using System.Numerics;
using Platform.Physics2D;
using Platform.Ui;

namespace MiravonHome.Games.Lumberjack;

/// <summary>
/// The log on the block, hit by the axe head's trigger: a log takes <see cref="healthPoints"/> + 1 blows and is then
/// thrown apart, scored and stacked; now and then a bomb stands on the block instead, and hitting it costs points
/// and logs of the stack. The axe head is re-armed only once the axe is raised again.
/// </summary>
public class AxeAndLog : Component, ITriggerHandler2D
{
    public const string PlayerTag = "Player";
    public const string BombName = "bomb_4";
    public const string PartsName = "wood_parts";
    public static readonly Vector3 Half0Rest = new(-0.42f, 0.09f, 0);
    public static readonly Vector3 Half1Rest = new(0.4f, 0.26f, 0.42f);

    public LumberjackGameManager? gameHandler;
    public int scoreValue = 5;
    public int currHealthPoints;
    public Sprite?[] states = Array.Empty<Sprite?>();
    public GameObject? tutorialText;
    public GameObject? background;
    public GameObject? axeCollider;
    public GameObject? wood_parts;
    public GameObject? woodStack;
    public int tutorialFase;
    public int bombProbabilityDenominator = 10;
    public int bombLogDamage = 3;
    public float bombWait = 2;
    public float colliderOffsetY = 0.2f;
    public Vector2 colliderOffsetDefault = new(0, 1.83f);
    public int difficultyLevel = 1;
    /// <summary>
    /// Blows a log survives before the one that cuts it. resetWood copies it to currHealthPoints,
    /// so a new value changes the number of blows from the next log on. With 2 the count runs 2, 1,
    /// 0, and the third blow, reaching -1, cuts.
    /// </summary>
    public int healthPoints;
    public int chopped;
    public int choppedIdeal;
    public BoxCollider2D? boxCollider;
    public bool bombActive;
    /// <summary>
    /// Set with a bomb and cleared by the next log, so that the piece after a bomb is a log
    /// whatever the draw says.
    /// </summary>
    public bool wasActiveBomb;
    public bool tutorialEnded;
    /// <summary>
    /// Exclusive upper bound of the draw in resetWood, where a 0 brings the bomb. Each log lowers
    /// it by 1: from 10 the chance is 1 in 10, then 1 in 9, and at 1 the bomb is certain.
    /// </summary>
    public int bombDem;
    /// <summary>
    /// Bomb hits whose BombTimer is still running: a hit adds 1, and the timer of that bomb takes
    /// it off when it finds the bomb gone.
    /// </summary>
    public int exploded;
    public GameObject? explosion;
    public bool tutorial;
    public AudioClip?[] chopAudios = Array.Empty<AudioClip?>();
    public AudioSource? audioSource;

    private SpriteRenderer? Renderer => GetComponent<SpriteRenderer>();
    private WoodStack? Stack => woodStack?.GetComponent<WoodStack>();
    private GameObject? Bomb => transform.Find(BombName)?.gameObject;

    protected override void Awake()
    {
        boxCollider ??= GetComponent<BoxCollider2D>();
        audioSource ??= GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        transform.localScale = Vector3.One;
        ResetPieces();
        var head = GameObject.FindWithTag(PlayerTag);
        // The quaternion (0, 0, 5, 0) is a half turn about z once normalised.
        if (head != null) head.transform.localEulerZ = 180;
        if (axeCollider?.GetComponent<Collider2D>() is { } c) StartRoutine(AxeIsUp(c));
        tutorialFase = tutorial ? 3 : 0;
    }

    /// <summary>What enabling the log and starting play have in common: a whole log ready, an empty stack.</summary>
    private void ResetPieces()
    {
        healthPoints = currHealthPoints = 0;
        if (boxCollider != null)
        {
            boxCollider.enabled = true;
            boxCollider.offset = colliderOffsetDefault;
        }
        if (Renderer is { } r) r.sprite = State(0);
        foreach (var child in transform.Children) child.gameObject.SetActive(false);
        chopped = 0;
        Stack?.Restart();
        explosion?.SetActive(false);
        bombProbabilityDenominator = bombDem = 10;
    }

    public void ResetGame()
    {
        ResetPieces();
        tutorial = false;
        StartRoutine(resetWood());
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // A disabled box means nothing stands on the block, so the blow is dropped before it can
        // move the guide on or be counted.
        if (!other.gameObject.CompareTag(PlayerTag) || boxCollider is not { enabled: true } box) return;
        // Must come before the blow is counted: phase 2 knows the cutting blow by currHealthPoints
        // still being 0.
        GuidedTexts();

        if (bombActive)
        {
            box.offset = colliderOffsetDefault;
            box.enabled = false;
            // Cleared before resetWood starts, which then takes its one-second wait and leaves the
            // blast on view for that time.
            bombActive = false;
            bombDem = bombProbabilityDenominator;
            if (!tutorial) gameHandler?.Score(-scoreValue * (Stars + 1));
            Stack?.Explode(bombLogDamage);
            explosion?.SetActive(true);
            Bomb?.SetActive(false);
            exploded += 1;
            StartRoutine(resetWood());
            return;
        }

        currHealthPoints -= 1;
        PlayChop();
        if (axeCollider?.GetComponent<Collider2D>() is { } head)
        {
            // The head stays off until AxeIsUp sees the axe raised, so one swing counts as one
            // blow however long it rests in the log.
            head.enabled = false;
            StartRoutine(AxeIsUp(head));
        }

        if (currHealthPoints >= 0)
        {
            // The target sinks with each blow, from 1.83 to 1.63 to 1.43, so the next swing has to
            // reach deeper; the cut puts it back.
            box.offset = box.offset - new Vector2(0, colliderOffsetY);
            StartRoutine(SetWoodParticles(false));
            // The picture index is the number of blows taken: with healthPoints 2 and 1 left, it
            // is states[1].
            if (!bombActive && Renderer is { } r) r.sprite = State(healthPoints - currHealthPoints);
            return;
        }

        box.offset = colliderOffsetDefault;
        box.enabled = false;
        chopped += 1;
        if (!tutorial) gameHandler?.Score(scoreValue * (Stars + 1));
        // Only the picture of the whole log goes off, as its halves are children of this object.
        // It stays off while a bomb stands here, until resetWood sets up a log.
        if (Renderer is { } log) log.enabled = false;
        foreach (var child in transform.Children)
            if (child.gameObject.name != BombName) child.gameObject.SetActive(true);
        // The first half gets a negative x impulse and the second a positive one, so they part to
        // the left and right; their turns are added by separate calls below.
        Half(0)?.Throw(new Vector3(GameRandom.Range(-20f, -8f), GameRandom.Range(3f, 9f), GameRandom.Range(-8f, 8f)), 0);
        Half(1)?.Throw(new Vector3(GameRandom.Range(8f, 20f), GameRandom.Range(3f, 9f), GameRandom.Range(-8f, 8f)), 0);
        Half(0)?.Throw(Vector3.Zero, GameRandom.Range(0f, 1f));
        Half(1)?.Throw(Vector3.Zero, GameRandom.Range(-1f, 0f));
        StartRoutine(SetWoodParticles(true));
        StartRoutine(resetWood());
    }

    /// <summary>The in-log guide, shown while <see cref="tutorialFase"/> is not 0.</summary>
    private void GuidedTexts()
    {
        switch (tutorialFase)
        {
            case 3:
                tutorialFase = 2;
                // The log being struck keeps its own count; the longer one starts with the next
                // log.
                healthPoints += 2;
                Say("Alcuni legni necessitano ti più di un colpo");
                break;
            case 2:
                Say("Continua a colpire il legno finche non si taglia");
                if (currHealthPoints == 0)
                {
                    Say("Alcune volte appare una bomba, non colpirla!");
                    // This blow cuts the log. A bound of 0 makes the draw give 0, and phase 1 no
                    // longer forces a log, so the next piece is the bomb.
                    healthPoints = 0;
                    bombDem = 0;
                    tutorialFase = 1;
                }
                break;
            case 1:
                Say("OH NO! prova a restare fermo");
                // Both are zeroed because a bomb hit copies the denominator into bombDem: the bomb
                // then keeps coming back after each log between, until BombTimer restores 10 in
                // the tutorial.
                bombDem = bombProbabilityDenominator = 0;
                break;
        }
    }

    private void Say(string text)
    {
        if (tutorialText != null && tutorialText.transform.childCount > 0 && tutorialText.transform.GetChild(0).GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>
    /// Falls back to 0 when any link is missing, which leaves scores at their plain value; with 3
    /// stars a log gives 5 × 4 = 20.
    /// </summary>
    private static int Stars => Base.instance?.gameMgr?.gameLogic?.stars ?? 0;

    /// <summary>
    /// An index outside the array gives the last picture, so logs that take more blows than there
    /// are pictures keep the deepest notch.
    /// </summary>
    private Sprite? State(int i) => i >= 0 && i < states.Length ? states[i] : states.LastOrDefault();

    /// <summary>
    /// Goes by child order, not by name: the two halves must stay the first two children of the
    /// log.
    /// </summary>
    private LogPiece? Half(int i) => transform.childCount > i ? transform.GetChild(i).GetComponent<LogPiece>() : null;

    private void PlayChop()
    {
        if (audioSource == null || chopAudios.Length == 0) return;
        // The last clip is never drawn; a single clip always is.
        var clip = chopAudios[GameRandom.Range(0, chopAudios.Length - 1)];
        if (clip == null) return;
        audioSource.clip = clip;
        audioSource.Play();
    }

    /// <summary>The axe is up: its Euler z strictly between 20° and 40°.</summary>
    public bool AxeUp() => axeCollider?.transform.parent is { } axe && Up(axe.eulerZ);

    public static bool Up(float eulerZ)
    {
        // Brings any angle into 0 to 360 first: -330 becomes 30 and counts as up, while the
        // lowered axe at -25 becomes 335 and does not.
        float z = ((eulerZ % 360) + 360) % 360;
        return z > 20 && z < 40;
    }

    public IEnumerator AxeIsUp(Collider2D collider)
    {
        yield return new WaitUntil(() => collider.transform.parent is { } axe && Up(axe.eulerZ));
        collider.enabled = true;
    }

    public IEnumerator resetWood()
    {
        // Nothing stands on the block until the next piece is ready: a blow meanwhile cuts nothing.
        if (boxCollider != null) boxCollider.enabled = false;
        // Only BombTimer gets here with the bomb still active; its bomb was not hit, so there is
        // no blast or flying wood to wait for.
        if (bombActive) bombActive = false;
        else yield return new WaitForSeconds(1);
        if (background?.GetComponent<SpriteRenderer>() is { } block) block.color = Color.white;
        explosion?.SetActive(false);

        bool log = wasActiveBomb || GameRandom.Range(0, bombDem) > 0 || tutorialFase >= 2;
        foreach (var child in transform.Children)
        {
            var go = child.gameObject;
            if (go.name is PartsName or BombName) continue;
            go.SetActive(false);
            go.GetComponent<LogPiece>()?.Halt();
            go.transform.localEulerZ = 0;
        }

        if (log)
        {
            wasActiveBomb = false;
            // The box comes on only with the axe raised, so a head still lying on the block does
            // not strike the new log.
            yield return new WaitUntil(AxeUp);
            if (Renderer is { } r) r.enabled = true;
            if (boxCollider != null) boxCollider.enabled = true;
            for (int i = 0; i < 2 && i < transform.childCount; i++)
            {
                var half = transform.GetChild(i);
                half.GetComponent<LogPiece>()?.Halt();
                half.localPosition = i == 0 ? Half0Rest : Half1Rest;
            }
            // Must precede the copy below, or a raised level would reach the blow count one log
            // late.
            setChopLevel();
            currHealthPoints = healthPoints;
            if (Renderer is { } whole) whole.sprite = State(0);
            bombDem -= 1;
        }
        else
        {
            bombActive = wasActiveBomb = true;
            if (background?.GetComponent<SpriteRenderer>() is { } block2) block2.color = new Color(1, 0.5f, 0.5f, 1);
            yield return new WaitUntil(AxeUp);
            Bomb?.SetActive(true);
            if (boxCollider != null) boxCollider.enabled = true;
            StartRoutine(BombTimer());
        }
    }

    public IEnumerator BombTimer()
    {
        yield return new WaitForSeconds(bombWait);
        if (tutorialFase > 0) yield return new WaitForSeconds(bombWait);
        // True only for a bomb nobody hit, and that is what ends the tutorial's bomb lesson.
        if (bombActive && exploded <= 0)
        {
            Bomb?.SetActive(false);
            if (tutorial)
            {
                bombProbabilityDenominator = 10;
                tutorialEnded = true;
            }
            bombDem = bombProbabilityDenominator;
            StartRoutine(resetWood());
        }
        else exploded -= 1;
    }

    public IEnumerator SetWoodParticles(bool full)
    {
        if (wood_parts == null) yield break;
        wood_parts.SetActive(true);
        foreach (var child in wood_parts.transform.Children)
        {
            // The cutting blow throws just the pieces named "...full"; lighter blows throw them
            // all.
            if (full && !child.gameObject.name.EndsWith("full", StringComparison.Ordinal)) continue;
            child.gameObject.SetActive(true);
            child.GetComponent<LogPiece>()?.Throw(
                new Vector3(GameRandom.Range(-5f, 5f), GameRandom.Range(0f, 10f), GameRandom.Range(-5f, 5f)), GameRandom.Range(-10f, 10f));
        }
        yield return new WaitForSeconds(1);
        // Only the cutting blow adds to the stack, one log, a second after the cut.
        if (full) Stack?.AddWood(1);
        foreach (var child in wood_parts.transform.Children)
        {
            child.localPosition = Vector3.Zero;
            child.localEulerZ = 0;
            child.GetComponent<LogPiece>()?.Halt();
            child.gameObject.SetActive(false);
        }
        wood_parts.SetActive(false);
    }

    /// <summary>Before every new log: more blows per log as the goal comes nearer, by difficulty.</summary>
    public void setChopLevel()
    {
        // healthPoints only rises here. With a goal of 30, level 1 goes to two blows at 20 cut
        // logs; level 2 to two at 10 and three at 20; level 3 to two at 5 and three at 15.
        float goal = choppedIdeal;
        switch (difficultyLevel)
        {
            case 1:
                if (healthPoints == 0 && chopped >= 2f / 3f * goal) healthPoints = 1;
                break;
            case 2:
                if (healthPoints == 0 && chopped >= goal / 3f) healthPoints = 1;
                else if (healthPoints == 1 && chopped >= 2f / 3f * goal) healthPoints = 2;
                break;
            case 3:
                if (healthPoints == 0 && chopped >= goal / 6f) healthPoints = 1;
                if (healthPoints == 1 && chopped >= goal / 2f) healthPoints = 2;
                break;
        }
    }
}
