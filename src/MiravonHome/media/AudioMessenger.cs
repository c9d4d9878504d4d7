/*
 * Turns stated intentions into spoken clips, one at a time. init must run first: it creates the
 * queues and gravities and leaves the component disabled until loadAudioBanks supplies the clips
 * and enables it. playIntention picks a clip by gravity and queues it through messagePlayRequest,
 * which also drops conflicting intentions. Per frame, Update asks canPlayNext whether the pause is
 * over; processAudioMessage then passes the first waiting intention to playMessage, which plays
 * it, removes it and adjusts gravities and pause. reset empties the queues and disables the
 * component until banks are loaded again.
 */
namespace MiravonHome.Media;

/// <summary>
/// The intention voice coach, on the manager object "AudioMessenger": a real-time logic states an intention, the
/// coach keeps at most one pending message per intention, speaks the next one by a fixed priority after a pause that
/// grows with the reinforcement level, and escalates or relaxes a per-intention gravity that picks the clip of the
/// intention's bank. Silent until an exercise hands over its banks. Requests come from a logic's worker thread; one
/// lock guards them and the choosing and playing in the per-frame step, which alone touches the audio source.
/// </summary>
public class AudioMessenger : Component, IIntentionCoach
{
    public enum Intention
    {
        RAFFORZATIVE = 0, REPAIRING = 1, CORRECTIVE = 2, GOOD_DURING_WORK = 3, GOOD_DURING_REST = 4,
        BAD_DURING_WORK = 5, BAD_DURING_REST = 6, NONE = 7,
    }

    public const float BaseDelay = 10f;
    public const float DelayPerReinforcement = 1.5f;

    /// <summary>
    /// Highest priority first; processAudioMessage stops at the first intention with a pending
    /// message, so a waiting correction is spoken before any praise.
    /// </summary>
    private static readonly Intention[] PlayOrder =
    {
        Intention.CORRECTIVE, Intention.REPAIRING, Intention.RAFFORZATIVE, Intention.GOOD_DURING_REST,
        Intention.GOOD_DURING_WORK, Intention.BAD_DURING_REST, Intention.BAD_DURING_WORK,
    };

    private readonly object gate = new();

    public AudioSource source = null!;
    public string path = "";
    /// <summary>
    /// init gives each intention its list, and messagePlayRequest relies on that when it indexes by
    /// intention.
    /// </summary>
    public Dictionary<Intention, List<AudioMessage>> messages = new();
    public Dictionary<Intention, int> gravities = new();
    public float messageDelay = BaseDelay;
    /// <summary>
    /// Time at which a clip was last seen to end; 0 while one plays and before the first.
    /// </summary>
    public float lastMessageTime;
    public bool needToTrackTime;
    public Intention lastOneShotIntention = Intention.NONE;
    public Dictionary<Intention, IntentionAudioBank>? banks;

    public void init()
    {
        source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        lock (gate)
        {
            needToTrackTime = false;
            messageDelay = BaseDelay;
            messages = new Dictionary<Intention, List<AudioMessage>>();
            gravities = new Dictionary<Intention, int>();
            foreach (var i in Enum.GetValues<Intention>())
            {
                messages[i] = new List<AudioMessage>();
                gravities[i] = 0;
            }
            lastMessageTime = 0f;
        }
        path = Application.persistentDataPath + "/LocalAssets/ExercisesVoices/" + Helper.CurrentLocale() + "/";
        // With the component disabled no Update runs, so nothing is spoken before loadAudioBanks.
        enabled = false;
    }

    public void loadAudioBanks(Dictionary<Intention, IntentionAudioBank>? audioBank)
    {
        lock (gate) banks = audioBank;
        enabled = true;
    }

    public void reset()
    {
        source?.Stop();
        lock (gate)
        {
            lastOneShotIntention = Intention.NONE;
            messageDelay = BaseDelay;
            lastMessageTime = 0f;
            foreach (var q in messages.Values) q.Clear();
            foreach (var k in gravities.Keys.ToArray()) gravities[k] = 0;
        }
        enabled = false;
    }

    /// <summary>Asks for a message of the intention; safe from any thread.</summary>
    public void playIntention(Intention intent, bool ignoreDelay, bool oneShot)
    {
        lock (gate)
        {
            // The zero pause stays until playMessage computes a new one, or init or reset restores
            // BaseDelay.
            if (ignoreDelay) messageDelay = 0f;
            if (!oneShot)
            {
                if (MessageOf(intent) is { } m) messagePlayRequest(m);
                return;
            }
            // A one-shot is queued only when its intention differs from the previous one-shot: two
            // RAFFORZATIVE one-shots in a row queue one message, while one with REPAIRING between
            // them queues again.
            if (intent != lastOneShotIntention && MessageOf(intent) is { } once) messagePlayRequest(once);
            lastOneShotIntention = intent;
        }
    }

    /// <summary>
    /// The clip is fixed when the request is made, so later gravity changes do not alter a queued
    /// message. The clamp matters when a shorter bank is loaded: gravity 2 with a bank of two clips
    /// gives the second. No bank or an empty one gives null, and nothing is queued.
    /// </summary>
    private AudioMessage? MessageOf(Intention intent)
    {
        if (banks == null || !banks.TryGetValue(intent, out var bank) || bank.messages.Count == 0) return null;
        int g = gravities.TryGetValue(intent, out var v) ? v : 0;
        return bank.messages[Math.Clamp(g, 0, bank.messages.Count - 1)];
    }

    public void emptyQueue(Intention intent)
    {
        lock (gate) if (messages.TryGetValue(intent, out var q)) q.Clear();
    }

    /// <summary>
    /// Takes no lock, for callers already holding the gate; emptyQueue is the locking counterpart.
    /// </summary>
    private void Empty(Intention k)
    {
        if (messages.TryGetValue(k, out var q)) q.Clear();
    }

    public void messagePlayRequest(AudioMessage message)
    {
        var k = message.intention;
        // Emptying before adding keeps one pending message per intention, the newest. The switch
        // then removes the intentions that contradict it; the work and rest intentions displace
        // nothing.
        Empty(k);
        messages[k].Add(message);
        switch (k)
        {
            case Intention.CORRECTIVE:
                Empty(Intention.RAFFORZATIVE);
                Empty(Intention.REPAIRING);
                break;
            case Intention.REPAIRING:
                Empty(Intention.RAFFORZATIVE);
                Empty(Intention.CORRECTIVE);
                break;
            case Intention.RAFFORZATIVE:
                // A pending repair wins over a new reinforcement.
                if (messages[Intention.REPAIRING].Count > 0) Empty(Intention.RAFFORZATIVE);
                Empty(Intention.CORRECTIVE);
                break;
        }
    }

    protected override void Update()
    {
        lock (gate)
        {
            if (canPlayNext()) processAudioMessage();
        }
    }

    /// <summary>
    /// Also tracks the clip's end, so it has to run every frame and not only when a message waits.
    /// needToTrackTime is set on the first frame that sees the source playing; the first silent
    /// frame after that stores the time.
    /// </summary>
    public bool canPlayNext()
    {
        bool playing = source != null && source.isPlaying;
        if (playing && !needToTrackTime)
        {
            needToTrackTime = true;
            lastMessageTime = 0f;
        }
        if (!playing && needToTrackTime)
        {
            needToTrackTime = false;
            lastMessageTime = Time.time;
        }
        if (playing) return false;
        // The pause runs from the clip's end: a clip seen to end at 42 with a delay of 11.5 lets
        // the next one start after 53.5.
        return Time.time > lastMessageTime + messageDelay;
    }

    public void processAudioMessage()
    {
        foreach (var i in PlayOrder)
            if (messages.TryGetValue(i, out var q) && q.Count > 0)
            {
                playMessage(i);
                return;
            }
    }

    public void playMessage(Intention intent)
    {
        // Playing comes before popping, because rawPlay reads the head of the queue.
        rawPlay(intent, false);
        popMessageOfIntention(intent);
        (Intention which, int by)[] changes = intent switch
        {
            Intention.CORRECTIVE => new[] { (Intention.CORRECTIVE, 1), (Intention.RAFFORZATIVE, -1), (Intention.REPAIRING, 1) },
            Intention.RAFFORZATIVE => new[] { (Intention.RAFFORZATIVE, 1), (Intention.CORRECTIVE, -1), (Intention.REPAIRING, -1) },
            Intention.REPAIRING => new[] { (Intention.REPAIRING, -1), (Intention.RAFFORZATIVE, -1), (Intention.CORRECTIVE, -1) },
            _ => Array.Empty<(Intention, int)>(),
        };
        if (changes.Length == 0) return;
        foreach (var (which, by) in changes)
        {
            if (banks == null || !banks.TryGetValue(which, out var bank)) return;
            // Math.Max keeps the upper bound at 0 for an empty bank; Math.Clamp would throw on a
            // bound of -1.
            gravities[which] = Math.Clamp(gravities[which] + by, 0, Math.Max(0, bank.messages.Count - 1));
        }
        // Reinforcement gravity 0 gives 10 seconds, 1 gives 11.5 and 2 gives 13, so repeated
        // praise comes less and less often.
        messageDelay = BaseDelay + DelayPerReinforcement * gravities[Intention.RAFFORZATIVE];
    }

    /// <summary>
    /// A one-shot takes the first clip of the bank, whatever the gravity or queue; otherwise the
    /// head of the queue is played and left there for the caller to pop.
    /// </summary>
    public void rawPlay(Intention intent, bool oneShot)
    {
        AudioMessage? m = oneShot
            ? banks != null && banks.TryGetValue(intent, out var b) && b.messages.Count > 0 ? b.messages[0] : null
            : messages.TryGetValue(intent, out var q) && q.Count > 0 ? q[0] : null;
        if (m == null) return;
        AudioClip? clip = null;
        // A refused name leaves clip null, which also clears the previous clip from the source.
        if (MediaNames.IsBareFileName(m.fileName)) clip = AudioClip.LoadFromFile(path + m.fileName);
        else MediaNames.LogRefused(m.fileName);
        source.clip = clip;
        source.Play();
    }

    /// <summary>
    /// An iterator: nothing plays until it is run as a routine. It takes the gate itself because
    /// rawPlay does not.
    /// </summary>
    public System.Collections.IEnumerator startRawPlay(Intention intent, bool oneShot)
    {
        lock (gate) rawPlay(intent, oneShot);
        yield return null;
    }

    public void popMessageOfIntention(Intention intent)
    {
        if (messages.TryGetValue(intent, out var q) && q.Count > 0) q.RemoveAt(0);
    }
}
