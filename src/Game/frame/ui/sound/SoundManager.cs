using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>
/// One effect played by the sound manager; stopping it only marks it, effects are short one-shots. The one-shots of a
/// clip share one source, so an effect played again and again allocates nothing.
/// </summary>
public sealed class SoundSource
{
    internal SoundSource(string clipName, bool loop)
    {
        ClipName = clipName;
        Loop = loop;
    }

    public string ClipName { get; }

    public bool Loop { get; }

    public bool IsPlaying { get; internal set; } = true;
}

/// <summary>
/// The sound layer under <see cref="ISoundEngine"/>: music connections by name and track, effects by clip
/// name, and the two volumes, all played through the platform audio.
/// </summary>
public static class SoundManager
{
    private static readonly object FadeTarget = new();
    private static readonly List<SoundSource> Playing = new();
    private static readonly Dictionary<string, SoundSource> OneShots = new(StringComparer.Ordinal);
    private static float _effectVolume = 1f;
    private static float _musicVolume = 1f;
    private static float _fade = 1f;
    private static string? _connection;
    private static int _track;

    static SoundManager() => GameStatics.Register(Reset);

    public static float EffectVolume
    {
        get => _effectVolume;
        set => _effectVolume = Math.Clamp(value, 0f, 1f);
    }

    public static float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyMusicVolume();
        }
    }

    /// <summary>The connection last started, null before any.</summary>
    public static string? CurrentConnection => _connection;

    public static int CurrentTrack => _track;

    public static bool IsMusicPlaying => EngineServices.Audio.IsMusicPlaying;

    /// <summary>The music name a connection's track is stored under: "MainNewUI" track 0 is "MainNewUI_0".</summary>
    public static string TrackName(string connection, int track) => connection + "_" + track;

    /// <summary>Starts a track of a connection from its beginning.</summary>
    public static void PlayConnection(string connection, int track)
    {
        _connection = connection;
        _track = track;
        KillFade();
        _fade = 1f;
        EngineServices.Audio.PlayMusic(TrackName(connection, track), loop: true);
        ApplyMusicVolume();
    }

    public static void StopConnection()
    {
        KillFade();
        EngineServices.Audio.StopMusic();
    }

    /// <summary>
    /// Brings the music in from silence over <paramref name="duration"/> real seconds, restarting the last
    /// track when it was stopped.
    /// </summary>
    public static void FadeInMusic(float duration)
    {
        if (_connection == null)
        {
            return;
        }

        KillFade();
        if (!EngineServices.Audio.IsMusicPlaying)
        {
            EngineServices.Audio.PlayMusic(TrackName(_connection, _track), loop: true);
        }

        _fade = 0f;
        ApplyMusicVolume();
        if (duration <= 0f || !GameWorld.HasCurrent)
        {
            _fade = 1f;
            ApplyMusicVolume();
            return;
        }

        Tweens.To(() => _fade, v =>
            {
                _fade = v;
                ApplyMusicVolume();
            }, 1f, duration)
            .SetEase(Ease.Linear)
            .SetUnscaled(true)
            .SetTarget(FadeTarget);
    }

    /// <summary>
    /// Makes the one-shot sources of <paramref name="clipNames"/> now, at load, so no clip's first play (a battle's
    /// first grenade, say) builds one in a frame; a clip left out gets its source on its first play.
    /// </summary>
    public static void PrepareOneShots(IReadOnlyCollection<string> clipNames)
    {
        OneShots.EnsureCapacity(OneShots.Count + clipNames.Count);
        foreach (var name in clipNames)
        {
            if (!OneShots.ContainsKey(name))
            {
                OneShots[name] = new SoundSource(name, false) { IsPlaying = false };
            }
        }
    }

    /// <summary>Plays an effect at the effect volume; nothing plays while effects are muted.</summary>
    public static SoundSource? PlayEffect(string clipName, bool loop)
    {
        if (string.IsNullOrEmpty(clipName) || _effectVolume <= 0f)
        {
            return null;
        }

        EngineServices.Audio.PlaySound(clipName, _effectVolume);
        if (!loop)
        {
            if (!OneShots.TryGetValue(clipName, out var shot))
            {
                OneShots[clipName] = shot = new SoundSource(clipName, false);
            }

            shot.IsPlaying = true;
            return shot;
        }

        var source = new SoundSource(clipName, loop);
        Playing.Add(source);
        return source;
    }

    public static void StopEffect(SoundSource? source)
    {
        if (source == null)
        {
            return;
        }

        source.IsPlaying = false;
        Playing.Remove(source);
    }

    public static void StopAllEffects()
    {
        foreach (var s in Playing)
        {
            s.IsPlaying = false;
        }

        Playing.Clear();
    }

    private static void ApplyMusicVolume() => EngineServices.Audio.SetMusicVolume(_musicVolume * _fade);

    private static void KillFade()
    {
        if (GameWorld.HasCurrent)
        {
            Tweens.Kill(FadeTarget);
        }
    }

    private static void Reset()
    {
        Playing.Clear();
        OneShots.Clear();
        _effectVolume = 1f;
        _musicVolume = 1f;
        _fade = 1f;
        _connection = null;
        _track = 0;
    }
}
