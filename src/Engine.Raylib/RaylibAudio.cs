using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Raylib restarts a sound that is already playing, so each clip gets a
/// pool of <see cref="VoicesPerClip"/> sound aliases (one buffer, own pitch, volume and pan each): one-shots
/// overlap at different pitches, and the oldest voice of the clip is taken when all play. Looped clips play as
/// a music stream, which loops without a gap. A device that does not open is one warning: every call is then a
/// no-op, as headless.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    public const int VoicesPerClip = 6;

    /// <summary>Frames each of a stream's two buffers holds (about 0.37 s of the 22 kHz music loop).</summary>
    public const int MusicBufferFrames = 8192;

    sealed class Pool
    {
        public Sound Sound;
        public Sound[] Aliases = Array.Empty<Sound>();
        public long[] Started = Array.Empty<long>();
        public int[] Owner = Array.Empty<int>();
        public bool Silent;
    }

    struct Slot
    {
        public Pool? Pool;
        public int Alias;
        public bool IsMusic;
        public Music Music;
        public nint MusicData;
        public int Generation;
        public bool InUse;
    }

    readonly List<Pool> pools = new();
    Slot[] slots = new Slot[64];
    int slotCount;
    long playCounter;

    RaylibAudio(bool ready) { IsReady = ready; }

    public bool IsReady { get; private set; }

    /// <summary>Opens the default device; when it cannot be opened the run goes on silently (one warning).</summary>
    public static RaylibAudio Open()
    {
        RaylibLog.Install();
        AlsaQuiet.Install();
        RaylibLog.HoldAudio();
        try { RL.InitAudioDevice(); }
        finally { RaylibLog.ReleaseAudio(); }
        if (RL.IsAudioDeviceReady())
        {
            // Streams (the looped music) otherwise buffer one device period, a few milliseconds: any longer frame
            // would be heard as a stutter. A third of a second of music in hand rides out a slow frame.
            RL.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
            return new RaylibAudio(true);
        }
        var why = RaylibLog.AudioProblem is { } p ? $" ({p.TrimEnd('.')})" : "";
        Log.Warning($"audio: no sound device could be opened{why}; the game plays silently.");
        return new RaylibAudio(false);
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (!IsReady || clip.IsSilent || clip.BackendData is Pool { Silent: true }) return -1;
        return loop ? PlayMusic(clip, volume, pitch, pan) : PlaySound(clip, volume, pitch, pan);
    }

    int PlaySound(AudioClip clip, float volume, float pitch, float pan)
    {
        var pool = PoolFor(clip);
        if (pool.Silent) return -1;
        // A free alias, else the one that started first.
        var pick = -1;
        for (var i = 0; i < pool.Aliases.Length; i++)
            if (!RL.IsSoundPlaying(pool.Aliases[i])) { pick = i; break; }
        if (pick < 0)
        {
            pick = 0;
            for (var i = 1; i < pool.Aliases.Length; i++) if (pool.Started[i] < pool.Started[pick]) pick = i;
        }
        var s = pool.Aliases[pick];
        RL.StopSound(s);
        RL.SetSoundVolume(s, volume);
        RL.SetSoundPitch(s, pitch);
        RL.SetSoundPan(s, RaylibPan(pan));
        RL.PlaySound(s);
        pool.Started[pick] = ++playCounter;
        // The alias's earlier voice has ended or was taken over: its slot is free.
        if (Resolve(pool.Owner[pick], out var previous)) slots[previous].InUse = false;
        var slot = NewSlot();
        slots[slot].Pool = pool;
        slots[slot].Alias = pick;
        pool.Owner[pick] = Handle(slot);
        return pool.Owner[pick];
    }

    int PlayMusic(AudioClip clip, float volume, float pitch, float pan)
    {
        Music music;
        nint data = 0;
        RaylibLog.HoldAudio();
        try
        {
            if (clip.FilePath != null) music = RL.LoadMusicStream(clip.FilePath);
            else
            {
                // Raylib reads a memory stream in place while it plays: the bytes live until the voice is freed.
                var wav = WavFile.Encode(clip);
                data = Marshal.AllocHGlobal(wav.Length);
                Marshal.Copy(wav, 0, data, wav.Length);
                var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                music = RL.LoadMusicStreamFromMemory(type, (byte*)data, wav.Length);
            }
        }
        finally { RaylibLog.ReleaseAudio(); }
        if (!RL.IsMusicValid(music))
        {
            if (data != 0) Marshal.FreeHGlobal(data);
            // Once: the clip stays silent on this device.
            AudioClip.Undecodable(clip, Reason());
            clip.BackendData = new Pool { Silent = true };
            return -1;
        }
        music.Looping = true;
        RL.SetMusicVolume(music, volume);
        RL.SetMusicPitch(music, pitch);
        RL.SetMusicPan(music, RaylibPan(pan));
        RL.PlayMusicStream(music);
        var slot = NewSlot();
        slots[slot].IsMusic = true;
        slots[slot].Music = music;
        slots[slot].MusicData = data;
        return Handle(slot);
    }

    static string Reason() => RaylibLog.AudioProblem is { } p ? p.TrimEnd('.') : "the decoder refused it";

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    Pool PoolFor(AudioClip clip)
    {
        if (clip.BackendData is Pool p) return p;
        p = new Pool();
        clip.BackendData = p;
        pools.Add(p);
        Wave wave;
        if (clip.FilePath != null)
        {
            RaylibLog.HoldAudio();
            try { wave = RL.LoadWave(clip.FilePath); }
            finally { RaylibLog.ReleaseAudio(); }
            if (!RL.IsWaveValid(wave))
            {
                AudioClip.Undecodable(clip, Reason());
                p.Silent = true;
                return p;
            }
            p.Sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
        }
        else
        {
            fixed (short* data = clip.Samples)
            {
                wave = new Wave
                {
                    SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                // The samples are copied into the sound's own buffer.
                p.Sound = RL.LoadSoundFromWave(wave);
            }
        }
        if (!RL.IsSoundValid(p.Sound)) { p.Silent = true; return p; }
        p.Aliases = new Sound[VoicesPerClip];
        p.Started = new long[VoicesPerClip];
        p.Owner = new int[VoicesPerClip];
        Array.Fill(p.Owner, -1);
        for (var i = 0; i < VoicesPerClip; i++) p.Aliases[i] = RL.LoadSoundAlias(p.Sound);
        return p;
    }

    int NewSlot()
    {
        for (var i = 0; i < slotCount; i++)
            if (!slots[i].InUse) { Take(i); return i; }
        if (slotCount == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        Take(slotCount);
        return slotCount++;
    }

    void Take(int i)
    {
        var generation = slots[i].Generation + 1;
        slots[i] = new Slot { InUse = true, Generation = generation & 0x7FFF };
    }

    int Handle(int slot) => (slots[slot].Generation << 16) | slot;

    bool Resolve(int voice, out int slot)
    {
        slot = voice & 0xFFFF;
        return voice >= 0 && slot < slotCount && slots[slot].InUse && slots[slot].Generation == voice >> 16;
    }

    public void Stop(int voice)
    {
        if (!Resolve(voice, out var i)) return;
        ref var s = ref slots[i];
        if (s.IsMusic) FreeMusic(ref s);
        else if (s.Pool != null && s.Pool.Aliases.Length > 0)
        {
            // Only if the alias still plays this voice (a newer play may have taken it).
            if (s.Pool.Owner[s.Alias] == voice)
            {
                RL.StopSound(s.Pool.Aliases[s.Alias]);
                s.Pool.Owner[s.Alias] = -1;
            }
        }
        s.InUse = false;
        s.Pool = null;
    }

    public void Set(int voice, float volume, float pitch, float pan)
    {
        if (!Resolve(voice, out var i)) return;
        ref var s = ref slots[i];
        if (s.IsMusic)
        {
            RL.SetMusicVolume(s.Music, volume);
            RL.SetMusicPitch(s.Music, pitch);
            RL.SetMusicPan(s.Music, RaylibPan(pan));
        }
        else if (s.Pool != null && s.Pool.Aliases.Length > 0)
        {
            var a = s.Pool.Aliases[s.Alias];
            RL.SetSoundVolume(a, volume);
            RL.SetSoundPitch(a, pitch);
            RL.SetSoundPan(a, RaylibPan(pan));
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!Resolve(voice, out var i)) return false;
        ref var s = ref slots[i];
        if (s.IsMusic) return RL.IsMusicStreamPlaying(s.Music);
        return s.Pool != null && s.Pool.Aliases.Length > 0 && RL.IsSoundPlaying(s.Pool.Aliases[s.Alias]);
    }

    public void Update()
    {
        if (!IsReady) return;
        for (var i = 0; i < slotCount; i++)
            if (slots[i].InUse && slots[i].IsMusic) RL.UpdateMusicStream(slots[i].Music);
    }

    static void FreeMusic(ref Slot s)
    {
        RL.StopMusicStream(s.Music);
        RL.UnloadMusicStream(s.Music);
        if (s.MusicData != 0) Marshal.FreeHGlobal(s.MusicData);
        s.MusicData = 0;
        s.IsMusic = false;
    }

    public void Shutdown()
    {
        if (!IsReady) return;
        for (var i = 0; i < slotCount; i++)
            if (slots[i].InUse && slots[i].IsMusic) FreeMusic(ref slots[i]);
        slotCount = 0;
        foreach (var p in pools)
        {
            foreach (var a in p.Aliases) RL.UnloadSoundAlias(a);
            if (p.Aliases.Length > 0) RL.UnloadSound(p.Sound);
        }
        pools.Clear();
        RL.CloseAudioDevice();
        IsReady = false;
    }
}
