namespace Tumbleton.Engine;

/// <summary>Plays a clip (looping or not) and overlapping one-shots, with a playback position that can be read and set at any time.</summary>
/// <remarks>
/// Position rules: <see cref="Time"/> set while stopped is where the next <see cref="Play"/> starts;
/// <see cref="Stop"/> ends playback and leaves <see cref="Time"/> reading where it stopped, but the next
/// <see cref="Play"/> starts from 0 unless a position is set first (so "stop, set the position, play"
/// resumes there and "stop, play" restarts); <see cref="Stop"/> on a stopped source changes nothing;
/// reaching the end of a clip that does not loop stops at position 0; <see cref="Play"/> while playing
/// restarts from 0, while paused it resumes; setting a different <see cref="Clip"/> stops and rewinds.
/// Positions come from the output clock: smooth, monotonic while playing, the same with and without a device.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private bool loop;
    private float volume = 1f;
    private float pitch = 1f;
    private Voice? main;
    private double heldFrames;
    private bool rewindOnPlay;
    private bool playOnStart;

    /// <summary>The clip <see cref="Play"/> plays. Setting another clip stops the source and sets the position to 0.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            if (main is not null && main.State != VoiceState.Stopped)
            {
                AudioSystem.Current.Remove(main);
            }

            clip = value;
            heldFrames = 0;
            rewindOnPlay = false;
        }
    }

    /// <summary>Whether the clip starts over at its end. Turned off while playing, the current round plays to its end.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main is not null && main.State != VoiceState.Stopped)
            {
                var sys = AudioSystem.Current;
                sys.Sync();
                main.SetLoop(value, sys.RenderHead);
            }
        }
    }

    /// <summary>Gain of the clip and the one-shots, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Silences the source (clip and one-shots) without stopping it; positions go on.</summary>
    public bool Mute { get; set; }

    /// <summary>Playback speed (and pitch) factor, 0.05 to 4.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.05f, 4f);
            var sys = AudioSystem.Current;
            sys.Sync();
            if (main is not null && main.State != VoiceState.Stopped)
            {
                main.SetRate(RateOf(main.Clip!, sys), sys.ClockFrames);
            }

            sys.ForOneShots(this, static (s, v) => v.SetRate(v.Source!.RateOf(v.Clip!, s), s.ClockFrames));
        }
    }

    /// <summary>Plays the clip when the source is enabled, or at its start when set after that (off unless set).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip plays (not paused, not stopped); one-shots do not count.</summary>
    public bool IsPlaying
    {
        get
        {
            if (main is null)
            {
                return false;
            }

            AudioSystem.Current.Sync();
            return main.State == VoiceState.Playing;
        }
    }

    /// <summary>Playback position of the clip in seconds; settable in every state (see the class remarks).</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(PositionFrames() / clip.Frequency);
        set
        {
            if (clip is not null)
            {
                SetPositionFrames((double)(float.IsNaN(value) ? 0f : value) * clip.Frequency);
            }
        }
    }

    /// <summary>Playback position of the clip in sample frames.</summary>
    public int TimeSamples
    {
        get => clip is null ? 0 : (int)PositionFrames();
        set
        {
            if (clip is not null)
            {
                SetPositionFrames(value);
            }
        }
    }

    /// <summary>Starts the clip: from 0 after a stop or while playing, from the set position when one was set while stopped, from the pause point while paused.</summary>
    public void Play()
    {
        if (clip is null || !CanPlay())
        {
            return;
        }

        var sys = AudioSystem.Current;
        sys.Sync();
        main ??= new Voice { Source = this };
        if (main.State == VoiceState.Paused && ReferenceEquals(main.Clip, clip))
        {
            UnPauseVoices(sys);
            return;
        }

        double start = main.State == VoiceState.Playing || rewindOnPlay ? 0 : heldFrames;
        main.Clip = clip;
        main.Loop = loop;
        main.Rate = RateOf(clip, sys);
        main.Start(Math.Min(start, clip.Samples), sys.StartFrame);
        sys.Add(main);
        heldFrames = 0;
        rewindOnPlay = false;
    }

    /// <summary>Stops the clip and the one-shots; the position reads where it stopped (see the class remarks).</summary>
    public void Stop()
    {
        var sys = AudioSystem.Current;
        sys.Sync();
        sys.ForOneShots(this, static (s, v) => s.Remove(v));
        if (main is null || main.State == VoiceState.Stopped)
        {
            return;
        }

        heldFrames = main.PositionAt(sys.ClockFrames);
        rewindOnPlay = true;
        sys.Remove(main);
    }

    /// <summary>Pauses the clip and the one-shots, keeping their positions.</summary>
    public void Pause()
    {
        var sys = AudioSystem.Current;
        sys.Sync();
        main?.Pause(sys.ClockFrames, sys.RenderHead);
        sys.ForOneShots(this, static (s, v) => v.Pause(s.ClockFrames, s.RenderHead));
    }

    /// <summary>Resumes what <see cref="Pause"/> paused; does nothing to a stopped clip.</summary>
    public void UnPause()
    {
        var sys = AudioSystem.Current;
        sys.Sync();
        UnPauseVoices(sys);
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> times the volume, over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayOneShot on " + SafeName() + " was given no clip");
            return;
        }

        if (!CanPlay())
        {
            return;
        }

        var sys = AudioSystem.Current;
        sys.Sync();
        var v = sys.RentOneShot();
        if (v is null)
        {
            return;
        }

        v.Source = this;
        v.Clip = clip;
        v.Scale = Math.Max(0f, float.IsNaN(volumeScale) ? 0f : volumeScale);
        v.Loop = false;
        v.Rate = RateOf(clip, sys);
        v.Start(0, sys.StartFrame);
        sys.Add(v);
    }

    internal double RateOf(AudioClip c, AudioSystem sys) => (double)c.Frequency / sys.SampleRate * pitch;

    internal void OnPlaybackEnded()
    {
        heldFrames = 0;
        rewindOnPlay = false;
    }

    protected override void OnEnable()
    {
        // a source built in code is enabled by AddComponent, before its clip and flag are set
        playOnStart = !PlayOnAwake;
        if (PlayOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void Start()
    {
        if (playOnStart && PlayOnAwake && clip is not null && !IsPlaying)
        {
            Play();
        }

        playOnStart = false;
    }

    // a disabled source falls silent like a stopped one
    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected override void OnCloned(CloneMap map)
    {
        main = null;
        heldFrames = 0;
        rewindOnPlay = false;
    }

    private void UnPauseVoices(AudioSystem sys)
    {
        if (main is not null && main.State == VoiceState.Paused)
        {
            main.UnPause(sys.StartFrame);
        }

        sys.ForOneShots(this, static (s, v) => v.UnPause(s.StartFrame));
    }

    private double PositionFrames()
    {
        if (main is null || main.State == VoiceState.Stopped)
        {
            return heldFrames;
        }

        var sys = AudioSystem.Current;
        sys.Sync();
        return main.State == VoiceState.Stopped ? heldFrames : main.PositionAt(sys.ClockFrames);
    }

    private void SetPositionFrames(double frames)
    {
        frames = Math.Clamp(frames, 0, clip!.Samples);
        var sys = AudioSystem.Current;
        sys.Sync();
        if (main is not null && main.State != VoiceState.Stopped && ReferenceEquals(main.Clip, clip))
        {
            main.Seek(frames, sys.StartFrame);
            return;
        }

        heldFrames = frames;
        rewindOnPlay = false;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning("cannot play " + SafeName() + ": the audio source is disabled or its object inactive");
        return false;
    }

    private string SafeName() => owner?.Name ?? "an unattached audio source";
}
