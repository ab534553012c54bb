using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

public enum RoomState : byte
{
    NormalState = 0,
    LevelUpState = 1,
    BluePrintState = 2,
    UnlockedState = 3,
    LockedState = 4,
    FacebookState = 5,
    BuildFloorState = 6,
}

/// <summary>The elements of a floor's normal panel.</summary>
public sealed class NormalUI
{
    public Label lbFloorName = null!;
    public Label lbGasProduction = null!;
    public ProgressBar gasProgressBar = null!;
    public Node fullProgressBar = null!;
    public RectShape spFullGlow = null!;
    public GlowFader fullGlow = null!;
    public Node particle = null!;
    public Label lbrevenueRate = null!;
    public SurvivorAnimator survivorAnimation = null!;
    public ClipAnimation survivorClip = null!;
    public Node mana = null!;
    public Node? bluePrintView;
    public Node collectGas = null!;
    public Node iconGas = null!;
    public Label lbGPS = null!;
}

/// <summary>The elements of a floor's level-up panel.</summary>
public sealed class RoomLevelUpUI
{
    public ProgressBar lvlProgressBar = null!;
    public Label lbLevelNumber = null!;
    public Label lbLevelPrice = null!;
    public SpriteRenderer spSurvivor = null!;
    public Node spDisable = null!;
    public Label lbLevelBonus = null!;
    public StateAnimator sprite = null!;
    public SpriteRenderer bonusIcon = null!;
    public Node particleProgressBar = null!;
    public TouchArea btnLevelUp = null!;
    public Button btnWeapon = null!;
    public Button btnAbility = null!;
    public Button btnInfo = null!;
    public Node bg = null!;
    public Node bgWithArrow = null!;
    public Node arrow = null!;
    public Node note = null!;
}

/// <summary>The build panel of a floor that needs no blueprints.</summary>
public sealed class BuildFloorUI
{
    public Label lbFloorName = null!;
    public Label lbPrice = null!;
    public SpriteRenderer spBuildFloor = null!;
    public string activeIcon = UiSprites.ButtonGreen;
    public string inActiveIcon = UiSprites.ButtonGrey;
    public Color activeFloorNameColor = Color.White;
    public Color inActiveFloorNameColor = Color.FromHex("#3b4248");
    public Color activePriceColor = Color.FromHex("#fff27a");
    public Color inActivePriceColor = Color.FromHex("#7a2a24");
}

/// <summary>The build panel of a floor that needs blueprints.</summary>
public sealed class BuildFloorWithBluePrint
{
    public Label lbFloorName = null!;
    public Label lbPrice = null!;
    public Button btnBluePrint = null!;
    public SpriteRenderer btnBluePrintSprite = null!;
    public BluePrintPartView? bluePrintPart;
}

/// <summary>An animator driven by an integer parameter, as the level-up button's art is.</summary>
public sealed class StateAnimator : Component
{
    private readonly Dictionary<string, int> parameters = new(StringComparer.Ordinal);

    public void SetInteger(string name, int value) => parameters[name] = value;

    public int GetInteger(string name) => parameters.TryGetValue(name, out var v) ? v : 0;
}

/// <summary>A clip animation beside a sprite animator; it plays a named clip once when enabled and asked.</summary>
public sealed class ClipAnimation : Component
{
    public string? PlayingClip { get; private set; }

    /// <summary>What a clip does to its object, where the layout gives it motion; otherwise playing only records the name.</summary>
    public Action<string>? OnPlay { get; set; }

    public void Play(string clip)
    {
        PlayingClip = clip;
        OnPlay?.Invoke(clip);
    }
}
