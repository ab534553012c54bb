/*
 * Holds the battle speed and announces its changes, and registers itself in ServiceLocator so that
 * code without injection can reach it.
 */
using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

public interface IBattleTimeController
{
    bool IsStopped { get; }

    float BattleSpeed { get; set; }

    event Action<float>? OnBattleSpeedChanged;
}

/// <summary>The battle speed: 0 (stopped), 1, 2 or 4.</summary>
public class BattleTimeController : IBattleTimeController
{
    private float _battleSpeed;

    public bool IsStopped => _battleSpeed == 0f;

    public float BattleSpeed
    {
        get => _battleSpeed;
        set
        {
            if (value != _battleSpeed)
            {
                // Raised before the field is written, so a handler must use its argument:
                // BattleSpeed still reads the old value.
                OnBattleSpeedChanged?.Invoke(value);
            }

            _battleSpeed = value;
        }
    }

    public event Action<float>? OnBattleSpeedChanged;

    [PostConstruct]
    public void PostConstruct() => ServiceLocator.Set<IBattleTimeController>(this);
}
