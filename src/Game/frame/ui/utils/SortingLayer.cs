namespace Kelvane.Zombie;

/// <summary>The engine's sorting layers; a value's name is the layer name given to renderers.</summary>
public enum SortingLayer : byte
{
    Default = 0,
    Game = 1,
    Car = 2,
    Zombie = 3,
    UI = 4,
    Popup = 5,
    Modal = 6,
    TopBar = 7,
    Notification = 8,
    Toolbox = 9,
    Story = 10,
    LevelUp = 11,
    Rewarding = 12,
    Battle = 13,
    BatleFXBackward = 14,
    BattleRoom = 15,
    BatleFXForward = 16,
    BattleUI = 17,
    BattlePopup = 18,
    OpenChest = 19,
    SpecialFX = 20,
    Ground = 21,
}

/// <summary>The layer names in the enumeration's order, and their installation in the engine.</summary>
public static class SortingLayerNames
{
    private static readonly string[] Names = Enum.GetNames<SortingLayer>();

    public static string Of(SortingLayer layer) => Names[(int)layer];

    /// <summary>Makes the engine draw the layers in the enumeration's order.</summary>
    public static void Install() => Shelter.Engine.SortingLayers.Set(Names);
}

/// <summary>How <c>StretchSliceSprite</c> stretches its sprite.</summary>
public enum StretchDimension
{
    Width = 0,
    Height = 1,
    BothSide = 2,
}
