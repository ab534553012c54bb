using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.Battle;

/// <summary>The battle music, on the battle's objects.</summary>
public class BattleSoundEngine : Component
{
    public const string DefaultMusic = "BattleMusic";

    /// <summary>The music track of the battle.</summary>
    public string battleMusic = DefaultMusic;

    protected override void Start()
    {
        if (!ServiceLocator.IsSet<BattleSoundEngine>())
        {
            ServiceLocator.Set(this);
        }
    }

    public void PlayBattleMusic() => EngineServices.Audio.PlayMusic(battleMusic, loop: true);

    // The platform has one music channel whose volume is the player's setting, so stopping is enough here.
    public void StopBattleMusic()
    {
        if (EngineServices.Audio.IsMusicPlaying)
        {
            EngineServices.Audio.StopMusic();
        }
    }
}
