using System.Numerics;

namespace Kelvane.Zombie.Battle;

/// <summary>Where the battle camera looks from and how much it shows: its centre and orthographic size.</summary>
public readonly record struct BattleView(Vector2 Position, float Size);

/// <summary>
/// The battle camera's framing, worked out from the screen's shape: the wide view spans the street from the shelter's
/// rooms to just past the spawn point across the screen's width, with the kerb just above the skill bar; the close view
/// keeps the shelter's left wall and the kerb where they are and shows less of the street.
/// </summary>
public static class BattleFraming
{
    /// <summary>The room stack's left wall (its windows stick out a little).</summary>
    public const float LeftEdge = BattleTemplates.GateX - 21f;

    /// <summary>Just past the spawn point, so a zombie standing there is whole.</summary>
    public const float RightEdge = BattleTemplates.SpawnX + 4f;

    /// <summary>The far end of the street: the weapons shoot at zombies from here on.</summary>
    public const float StreetEnd = BattleTemplates.SpawnX + 2f;

    /// <summary>The highest the flyers' paths go, with room for their bodies.</summary>
    public const float TopEdge = 66f;

    public const float CloseSize = 30f;

    /// <summary>The skill bar's top edge in the HUD camera's units, with a small gap.</summary>
    public const float SkillBarTop = BattleHudLayout.AbilitiesY + (SkillTemplates.SlotSize + 0.8f) / 2f + 1.2f;

    /// <summary>The HUD's width in its own units: its top row and its skill bar are laid out for it.</summary>
    public const float HudWidth = 54f;

    /// <summary>The HUD camera's size: 48, or more on a screen narrower than 9:16, so the HUD keeps its width.</summary>
    public static float HudSize(Vector2 screen) => MathF.Max(BattleTemplates.HudCameraSize, HudWidth / 2f / Aspect(screen));

    /// <summary>The share of the screen's height below the kerb: the skill bar sits there, on the road.</summary>
    public static float KerbFraction(Vector2 screen)
    {
        var hud = HudSize(screen);
        return (SkillBarTop + hud) / (2f * hud);
    }

    public static BattleView Wide(Vector2 screen)
    {
        var aspect = Aspect(screen);
        var f = KerbFraction(screen);
        var size = MathF.Max((RightEdge - LeftEdge) / 2f / aspect, (TopEdge - BattleTemplates.GroundY) / (2f * (1f - f)));
        return new BattleView(new Vector2((LeftEdge + RightEdge) / 2f, KerbAt(size, f)), size);
    }

    public static BattleView Close(Vector2 screen)
    {
        var aspect = Aspect(screen);
        return new BattleView(new Vector2(LeftEdge + CloseSize * aspect, KerbAt(CloseSize, KerbFraction(screen))), CloseSize);
    }

    /// <summary>The move from the wide view to the close one.</summary>
    public static Vector2 ZoomShift(Vector2 screen) => Close(screen).Position - Wide(screen).Position;

    // The camera's y that puts the kerb at the share f of the screen's height from the bottom.
    private static float KerbAt(float size, float f) => BattleTemplates.GroundY + size * (1f - 2f * f);

    private static float Aspect(Vector2 screen) => screen.X > 0f && screen.Y > 0f ? screen.X / screen.Y : 9f / 16f;
}
