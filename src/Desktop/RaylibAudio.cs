/*
 * Plays sounds and one music track at a time, loading each by name on first use and keeping it
 * until Dispose. TryOpen is the way in, since the constructor is private, and the device it opens
 * must outlive everything loaded. PlaySound picks a free voice from the sound's ring, while
 * PlayMusic starts a stream that Update must keep feeding. The pause flag affects both: it drops
 * new sounds and holds the music.
 */
using Raylib_cs;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Shelter.Desktop;

/// <summary>
/// Sounds and music on Raylib's audio device. Each sound keeps a small ring of aliases, so quick repeats
/// overlap instead of cutting each other off. A sound without a file plays a blip made from its name.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private const int Voices = 4;

    private readonly AssetPaths _paths;
    private readonly Dictionary<string, Voice> _sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// A null entry records that a name gave no usable track, so the search and its log message
    /// happen once per name.
    /// </summary>
    private readonly Dictionary<string, Music?> _tracks = new(StringComparer.Ordinal);
    private Music? _music;
    private float _musicVolume = 1f;
    private bool _paused;

    private RaylibAudio(AssetPaths paths)
    {
        _paths = paths;
    }

    /// <inheritdoc />
    public bool IsMusicPlaying { get; private set; }

    /// <summary>Opens the audio device; null when there is none.</summary>
    public static RaylibAudio? TryOpen(AssetPaths paths)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        return new RaylibAudio(paths);
    }

    /// <inheritdoc />
    public void PlaySound(string name, float volume = 1f)
    {
        // Sounds asked for during a pause are dropped, not queued, so none burst out on resume.
        if (_paused || string.IsNullOrEmpty(name))
        {
            return;
        }

        if (!_sounds.TryGetValue(name, out var voice))
        {
            voice = LoadVoice(name);
            _sounds[name] = voice;
        }

        var sound = voice.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    /// <inheritdoc />
    public void PlayMusic(string name, bool loop = true)
    {
        StopMusic();
        // Set before the lookup, so a name without a usable file still counts as playing until
        // StopMusic.
        IsMusicPlaying = true;
        if (!_tracks.TryGetValue(name, out var track))
        {
            track = LoadTrack(name);
            _tracks[name] = track;
        }

        if (track is not { } music)
        {
            return;
        }

        // Music is a struct, so this changes a local copy; it must be set before the copy goes
        // into _music, where Update reads it.
        music.Looping = loop;
        _music = music;
        Raylib.SetMusicVolume(music, _musicVolume);
        Raylib.PlayMusicStream(music);
        // A track started during a pause is held at once, ready for SetPaused(false) to resume.
        if (_paused)
        {
            Raylib.PauseMusicStream(music);
        }
    }

    /// <inheritdoc />
    public void StopMusic()
    {
        if (_music is { } m)
        {
            Raylib.StopMusicStream(m);
        }

        _music = null;
        IsMusicPlaying = false;
    }

    /// <inheritdoc />
    public void SetMusicVolume(float volume)
    {
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_music is { } m)
        {
            Raylib.SetMusicVolume(m, _musicVolume);
        }
    }

    /// <summary>Feeds the music stream; called once a frame.</summary>
    public void Update()
    {
        if (_music is not { } m || _paused)
        {
            return;
        }

        Raylib.UpdateMusicStream(m);
        // A track that does not loop ends by itself, and this is where IsMusicPlaying learns of
        // it.
        if (!m.Looping && !Raylib.IsMusicStreamPlaying(m))
        {
            _music = null;
            IsMusicPlaying = false;
        }
    }

    /// <summary>Holds the music (and new sounds) while the app is paused.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }

        // Of what is already playing, only the music stream is paused; sounds already started play
        // on.
        _paused = paused;
        if (_music is { } m)
        {
            if (paused)
            {
                Raylib.PauseMusicStream(m);
            }
            else
            {
                Raylib.ResumeMusicStream(m);
            }
        }
    }

    /// <summary>
    /// Unloads while the device is still open and closes it last; the music stops first so that no
    /// playing stream is unloaded.
    /// </summary>
    public void Dispose()
    {
        StopMusic();
        foreach (var v in _sounds.Values)
        {
            v.Unload();
        }

        foreach (var t in _tracks.Values)
        {
            if (t is { } m)
            {
                Raylib.UnloadMusicStream(m);
            }
        }

        _sounds.Clear();
        _tracks.Clear();
        Raylib.CloseAudioDevice();
    }

    private Voice LoadVoice(string name)
    {
        var path = _paths.FindExisting("sounds", name, ".wav", ".ogg");
        Sound sound = default;
        if (path != null)
        {
            sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(sound))
            {
                EngineLog.Warning($"Sound '{path}' could not be loaded; playing a made-up blip.");
            }
        }

        // Catches both a missing file, where sound is still default, and a failed load, so either
        // way the blip takes its place.
        if (!Raylib.IsSoundValid(sound))
        {
            sound = Synthesise(name);
        }

        return new Voice(sound);
    }

    private static Sound Synthesise(string name)
    {
        var samples = ToneSynth.Blip(name);
        // Pins the array so the garbage collector cannot move it while native code reads through
        // the pointer.
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = ToneSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples, so the pinned array may go after this.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private Music? LoadTrack(string name)
    {
        var path = _paths.FindExisting("music", name, ".ogg", ".mp3", ".wav") ?? _paths.FindExisting("sounds", name, ".ogg", ".mp3", ".wav");
        if (path == null)
        {
            EngineLog.Info($"Music '{name}' has no file; playing silence.");
            return null;
        }

        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            EngineLog.Warning($"Music '{path}' could not be loaded; playing silence.");
            return null;
        }

        return music;
    }

    private sealed class Voice
    {
        private readonly Sound[] _ring = new Sound[Voices];
        private int _next;

        /// <summary>
        /// Slot 0 owns the samples and the others are aliases sharing them, so four voices need one
        /// copy of the data.
        /// </summary>
        public Voice(Sound sound)
        {
            _ring[0] = sound;
            for (var i = 1; i < Voices; i++)
            {
                _ring[i] = Raylib.LoadSoundAlias(sound);
            }
        }

        /// <summary>
        /// Searches from _next and moves it past the slot handed out: with _next = 0 and slots 0
        /// and 1 playing, slot 2 is returned and _next becomes 3.
        /// </summary>
        public Sound Next()
        {
            for (var i = 0; i < Voices; i++)
            {
                var s = _ring[(_next + i) % Voices];
                if (!Raylib.IsSoundPlaying(s))
                {
                    _next = (_next + i + 1) % Voices;
                    return s;
                }
            }

            // Every voice is busy: restart the oldest.
            var oldest = _ring[_next];
            _next = (_next + 1) % Voices;
            return oldest;
        }

        /// <summary>
        /// Aliases go first because they point into the sample data that UnloadSound frees.
        /// </summary>
        public void Unload()
        {
            for (var i = 1; i < Voices; i++)
            {
                Raylib.UnloadSoundAlias(_ring[i]);
            }

            Raylib.UnloadSound(_ring[0]);
        }
    }
}
