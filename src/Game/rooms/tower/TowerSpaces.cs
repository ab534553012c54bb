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

    /// <summary>
    /// The camera that draws the node: the UI camera it sits under, the world camera whose own sub-tree holds it, else
    /// the world camera that draws everything else.
    /// </summary>
    public static Camera? CameraOf(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<Camera>() is { IsUi: true } ui)
            {
                return ui;
            }
        }

        Camera? world = null;
        var cameras = GameWorld.Current.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsUi)
            {
                continue;
            }

            if (camera.CullingRoot != null)
            {
                if (node.IsChildOf(camera.CullingRoot) || ReferenceEquals(node, camera.CullingRoot))
                {
                    return camera;
                }
            }
            else
            {
                world ??= camera;
            }
        }

        return world;
    }
}
