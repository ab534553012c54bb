using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>Maps points between the world camera and a UI camera, for effects that fly from a floor to the HUD.</summary>
public static class TowerSpaces
{
    /// <summary>Where <paramref name="target"/> shows on screen, as a world point in the space that <paramref name="mover"/> is drawn in.</summary>
    public static Vector2 ToWorldOf(Node target, Node mover)
    {
        var from = CameraOf(target);
        var to = CameraOf(mover);
        if (from == to || from == null || to == null)
        {
            return target.WorldPosition;
        }

        return to.ScreenToWorld(from.WorldToScreen(target.WorldPosition));
    }

    private static Camera? CameraOf(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var cam = n.GetComponent<Camera>();
            if (cam is { IsUi: true })
            {
                return cam;
            }
        }

        var cameras = GameWorld.Current.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsUi)
            {
                return cam;
            }
        }

        return null;
    }
}
