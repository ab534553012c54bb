using System.Collections;
using Kelvane.Database.Google;
using Kelvane.StateKit;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

public interface ISkill
{
    void ActiveSkill();
}

/// <summary>The values of an active ability at a card level; they grow linearly with the level.</summary>
public class SkillProperties
{
    public SkillProperties(ActiveAbilityRawData row, int level, int roomLevel)
    {
        var steps = (float)(level - 1);
        CountdownTime = row.Cooldown + steps * row.Upradecooldown;
        AbilityValue = row.Baseability + steps * row.Upgradeability;
        ActiveTime = row.Activetime + steps * row.Upradeactivetime;
        SkillType = row.RARITYTYPE;
    }

    public float CountdownTime { get; set; }
    public float AbilityValue { get; set; }
    public float ActiveTime { get; set; }
    public RarityType SkillType { get; set; }
}

/// <summary>
/// One active-ability slot of the battle: cools down on the battle tick, lights up when ready and fires its effect
/// on a click. Effects run as routines on the battle's runner, so a new cooldown starts while the effect goes on.
/// </summary>
public abstract class BaseSkill : TimeScaleIndependentUpdate, ISkill
{
    /// <summary>Share of the first cooldown already counted when a battle starts.</summary>
    public const float FirstCountdownHead = 0.98f;

    public static readonly Dictionary<RarityType, string> RarityTypeImage = new()
    {
        [RarityType.Common] = "item_frame_silver",
        [RarityType.Rare] = "item_frame_gold",
        [RarityType.Legendary] = "item_frame_purple",
    };

    public SkillUIHUD skillHUD = null!;
    public SKStateMachine<BaseSkill>? stateMachine;
    public float CurrentCountdownTime;
    public SkillProperties skillProperties = null!;
    public bool IsLocked;
    public IBattleController battleController = null!;
    public IBattleRoutineRunner routineRunner = null!;

    /// <summary>The sheet name of the ability in this slot.</summary>
    public string skillName = "";

    public virtual void Initial(ActiveAbilityRawData rawData, SkillUIHUD UI, bool isLocked, int level, int roomLevel)
    {
        IsLocked = isLocked;
        stateMachine = new SKStateMachine<BaseSkill>(this, new SkillIdleState());
        stateMachine.AddState(new SkillReadyToActiveState());
        stateMachine.AddState(new SkillCountdownState());
        stateMachine.AddState(new SkillLockedState());
        skillHUD = UI;
        if (isLocked)
        {
            // A locked slot shows only its grey icon under the lock.
            UI.lockedIcon?.SetActive(true);
            UI.countDown?.Node.SetActive(false);
            UI.skillIconProgress?.Node.SetActive(false);
        }

        skillName = rawData.Name;
        UI.SetIcon("AA_" + rawData.Name + "_Gray", "AA_" + rawData.Name);
        skillProperties = new SkillProperties(rawData, level, roomLevel);
        Debugger.Log("Skill Type : " + skillProperties.SkillType);
        CurrentCountdownTime = skillProperties.CountdownTime * FirstCountdownHead;
        UI.SetUpUI(RarityTypeImage.TryGetValue(skillProperties.SkillType, out var frame) ? frame : RarityTypeImage[RarityType.Common]);
        if (isLocked)
        {
            UI.SetTypeIcon(RarityTypeImage[RarityType.Common]);
        }

        UI.SetCountDown(0.7f);
        battleController = ServiceLocator.Get<IBattleController>();
        routineRunner = ServiceLocator.Get<IBattleRoutineRunner>();
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        stateMachine?.Update(deltaTime);
    }

    public abstract void OnCountDown();

    /// <summary>A click on a locked slot: only the locked notice shows.</summary>
    public virtual void LockedState()
    {
        if (ServiceLocator.IsSet<BattleSignalManager>())
        {
            ServiceLocator.Get<BattleSignalManager>().lockedSkillClickSignal.Dispatch();
        }
    }

    public virtual void ActiveSkill()
    {
        skillHUD.countDownFinishedFX?.SetActive(false);
        routineRunner.StartCoroutine(OnActiveSkill());
        stateMachine?.ChangeState<SkillCountdownState>();
    }

    public abstract IEnumerator OnActiveSkill();

    public abstract void OnCountDownEnd();

    public float CountdownTime => skillProperties.CountdownTime;

    /// <summary>The zombie list when a battle runs, else an empty one.</summary>
    protected List<BaseZombieEntity> Zombies => battleController?.ZombieCollection ?? Empty;

    private static readonly List<BaseZombieEntity> Empty = new();

    /// <summary>Spawns a pooled effect under the battle root at a world position.</summary>
    protected Node SpawnFx(string template, System.Numerics.Vector2 at)
    {
        var node = NodePool.Shared.Spawn(template, battleController.battleRoot);
        node.WorldPosition = at;
        return node;
    }
}

public class SkillIdleState : SKState<BaseSkill>
{
    public const float IdleTime = 1f;
    public float t;

    public override void Begin() => t = 0f;

    public override void Update(float deltaTime)
    {
        t += deltaTime;
        if (t > IdleTime)
        {
            if (_context.IsLocked)
            {
                _machine.ChangeState<SkillLockedState>();
            }
            else
            {
                _machine.ChangeState<SkillCountdownState>();
            }
        }
    }
}

public class SkillCountdownState : SKState<BaseSkill>
{
    public override void Begin() => _context.skillHUD.SetCountDown(0f);

    public override void Reason()
    {
        _context.OnCountDown();
        if (_context.CurrentCountdownTime >= _context.CountdownTime)
        {
            _machine.ChangeState<SkillReadyToActiveState>();
        }
    }

    public override void Update(float deltaTime)
    {
        _context.CurrentCountdownTime += deltaTime;
        _context.skillHUD.SetCountDown(_context.CurrentCountdownTime / _context.CountdownTime);
    }

    public override void End()
    {
        _context.skillHUD.SetCountDown(1f);
        _context.CurrentCountdownTime = 0f;
        _context.skillHUD.countDownFinishedFX?.SetActive(true);
    }
}

public class SkillReadyToActiveState : SKState<BaseSkill>
{
    public override void Begin()
    {
        _context.OnCountDownEnd();
        if (_context.skillHUD.btnActiveSkill is { } button)
        {
            button.Clicked += _context.ActiveSkill;
        }
    }

    public override void Update(float deltaTime)
    {
    }

    public override void End()
    {
        if (_context.skillHUD.btnActiveSkill is { } button)
        {
            button.Clicked -= _context.ActiveSkill;
        }
    }
}

public class SkillLockedState : SKState<BaseSkill>
{
    public override void Begin()
    {
        _context.OnCountDownEnd();
        if (_context.skillHUD.btnActiveSkill is { } button)
        {
            button.Clicked += _context.LockedState;
        }
    }

    public override void Update(float deltaTime)
    {
    }

    public override void End()
    {
        if (_context.skillHUD.btnActiveSkill is { } button)
        {
            button.Clicked -= _context.LockedState;
        }
    }
}

/// <summary>The placeholder of a locked slot.</summary>
public class BaseActiveSkill : BaseSkill
{
    public override void OnCountDown()
    {
    }

    public override void OnCountDownEnd()
    {
    }

    public override IEnumerator OnActiveSkill()
    {
        yield return null;
    }
}

/// <summary>A passive ability as an object; passives act through <see cref="BattlePassiveSkill"/> instead.</summary>
public abstract class BasePassiveSkill : ISkill
{
    public abstract void Init(PassiveAbilityRawData skillData, int level);

    public abstract void ActiveSkill();
}
