using Engine;
using Engine.Audio;
using Tollipan.EventManagement;

namespace Tollipan;

/// <summary>
/// Plays the sound requests raised on the bus, at most one a frame, so a burst of hits is spread over
/// consecutive frames. Requests wait in a small ring buffer; one whose clip is already waiting is dropped, and
/// so is one that finds the buffer full (a waiting request is never overwritten).
/// </summary>
public class SFXAudioPlayer : Component, IAudioControl
{
    public const string SOURCE_OBJECT_NAME = "Audio Effect 2D Source";
    const int MIN_PENDING = 2;

    /// <summary>Slots of the ring buffer; one stays free, so at most maxPending − 1 requests wait.</summary>
    public int maxPending = 30;

    IAudioEvent?[] m_Pending = [];
    int m_Head;
    int m_Tail;
    AudioSource m_2DAudioSource = null!;
    bool m_ShouldPlay;

    protected override void OnCreate()
    {
        var sourceObject = new SceneObject(SOURCE_OBJECT_NAME, Transform);
        m_2DAudioSource = sourceObject.AddComponent<AudioSource>();
    }

    // A quick run of hits overlaps: held this close to a single hit, a run rises in pitch, not in loudness.
    const float HIT_STACK_LIMIT_DB = 0.5f;

    protected override void Start()
    {
        m_2DAudioSource.SpatialBlend = 0f;
        m_2DAudioSource.StackLimit = HIT_STACK_LIMIT_DB;
    }

    protected override void OnEnable()
    {
        var slots = maxPending;
        if (slots < MIN_PENDING)
        {
            Log.Error($"SFXAudioPlayer on '{Name}': maxPending must be at least {MIN_PENDING} (was {slots}); using {MIN_PENDING}");
            slots = MIN_PENDING;
        }
        m_Head = 0;
        m_Tail = 0;
        m_Pending = new IAudioEvent?[slots];
        ResumeAudio();
    }

    protected override void OnDisable() => StopAudio();

    public bool ShouldPlay() => m_ShouldPlay;

    public void ResumeAudio()
    {
        Events.instance.AddListener<SFXAudioEvent>(OnAudio);
        m_ShouldPlay = true;
    }

    public void StopAudio()
    {
        Events.instance.RemoveListener<SFXAudioEvent>(OnAudio);
        m_ShouldPlay = false;
    }

    void OnAudio(SFXAudioEvent e)
    {
        IAudioEvent request = e;
        if (request.audio is null) return;

        var slots = m_Pending.Length;
        for (var i = m_Head; i != m_Tail; i = (i + 1) % slots)
            if (string.Equals(m_Pending[i]!.audio.Name, request.audio.Name, StringComparison.Ordinal)) return;

        var next = (m_Tail + 1) % slots;
        if (next == m_Head) return;   // full: the waiting requests keep their places
        m_Pending[m_Tail] = request;
        m_Tail = next;
    }

    protected override void Update()
    {
        if (m_Head == m_Tail) return;
        var request = m_Pending[m_Head]!;
        if (request.position is { } position) AudioSource.PlayClipAtPoint(request.audio, position, 1f);
        else m_2DAudioSource.PlayOneShot(request.audio, 1f);
        m_Head = (m_Head + 1) % m_Pending.Length;
    }

    internal int PendingCount => (m_Tail - m_Head + m_Pending.Length) % Math.Max(1, m_Pending.Length);
}
