using System.Globalization;
using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>How all game code plays music and sound effects.</summary>
public interface ISoundEngine
{
    void CrossInMusic(float duration);

    void CrossOutMusic(float duration);

    void Add(string clipName);

    void Play(SoundFxName clipName);

    /// <summary>Starts a track of the main scene's music connection from its beginning.</summary>
    void PlayConnection(int trackNumber);

    SoundSource? PlaySFX(SoundFxName clipName, bool loop = false, float volume = 1f);

    SoundSource? PlaySFX(SoundFxName clipName, Action? callback, bool loop = false, float volume = 1f);

    SoundSource? PlaySFX(string clipName, bool loop = false, float volume = 1f);

    SoundSource? PlaySFX(string clipName, Action? callback, bool loop = false, float volume = 1f);

    void StopSFX(SoundSource? source);

    void Mute();

    bool IsMuteMusic();

    void MuteSFX();

    void StopAllSFX();

    void SetVolume(float volume);

    void SetSFXVolume(float volume);

    void StopSoundConnection();

    /// <summary>Starts a music connection by name at its first track.</summary>
    void PlayConnection(string connectionName);
}

/// <summary>
/// The sound facade over <see cref="SoundManager"/>. Effects play at the manager's effect volume; the
/// volume argument of the callers is not applied.
/// </summary>
public class SoundEngine : ISoundEngine
{
    public const string MainConnection = "MainNewUI";

    private static readonly string[] ClipNames = Enum.GetNames<SoundFxName>();

    // Every effect the game plays: the effect names, the floors' sounds, the card upgrade's and the battle's by name.
    private static readonly string[] OneShotClips = OneShotClipNames();

    [PostConstruct]
    public void PostConstruct()
    {
        ServiceLocator.Set<ISoundEngine>(this);
        SoundManager.PrepareOneShots(OneShotClips);
    }

    // Built with plain loops, and without running other types' static set-up: a first use of some framework code can
    // take default hash codes, which the main thread deals out in one sequence, so one taken here that was not before
    // shifts every later object's and with them the order of hash sets (a LINQ version of this list changed a picture).
    private static string[] OneShotClipNames()
    {
        var battle = Battle.BattleSound.Clips;
        var names = new string[ClipNames.Length + RoomTemplates.FloorCount + 1 + 1 + battle.Length];
        var at = 0;
        foreach (var name in ClipNames)
        {
            names[at++] = name;
        }

        for (var room = 0; room <= RoomTemplates.FloorCount; room++)
        {
            names[at++] = RoomHUDMediator.RoomSoundPrefix + room.ToString(CultureInfo.InvariantCulture);
        }

        names[at++] = UpgradeItemPopupMediator.UpgradeSound;
        foreach (var name in battle)
        {
            names[at++] = name;
        }

        return names;
    }

    /// <summary>The clip name of an effect, without formatting the enumeration each time.</summary>
    public static string ClipName(SoundFxName clip) => ClipNames[(int)clip];

    public void CrossInMusic(float duration) => SoundManager.FadeInMusic(duration);

    public void CrossOutMusic(float duration) => SoundManager.StopConnection();

    public void Add(string clipName)
    {
    }

    public void Play(SoundFxName clipName)
    {
    }

    public void PlayConnection(int trackNumber) => SoundManager.PlayConnection(MainConnection, trackNumber);

    public void PlayConnection(string connectionName) => SoundManager.PlayConnection(connectionName, 0);

    public SoundSource? PlaySFX(SoundFxName clipName, bool loop = false, float volume = 1f) =>
        SoundManager.PlayEffect(ClipName(clipName), loop);

    public SoundSource? PlaySFX(SoundFxName clipName, Action? callback, bool loop = false, float volume = 1f) =>
        SoundManager.PlayEffect(ClipName(clipName), loop);

    public SoundSource? PlaySFX(string clipName, bool loop = false, float volume = 1f) => SoundManager.PlayEffect(clipName, loop);

    public SoundSource? PlaySFX(string clipName, Action? callback, bool loop = false, float volume = 1f) =>
        SoundManager.PlayEffect(clipName, loop);

    public void StopSFX(SoundSource? source) => SoundManager.StopEffect(source);

    public void Mute() => SoundManager.MusicVolume = 0f;

    public bool IsMuteMusic() => SoundManager.MusicVolume < 0.001f;

    public void MuteSFX() => SoundManager.EffectVolume = 0f;

    public void StopAllSFX() => SoundManager.StopAllEffects();

    public void SetVolume(float volume) => SoundManager.MusicVolume = volume;

    public void SetSFXVolume(float volume) => SoundManager.EffectVolume = volume;

    public void StopSoundConnection() => SoundManager.StopConnection();
}
