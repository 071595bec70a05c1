using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Builds the presentation director's template: its tree and a camera for every slot, each with the rig that places it.
/// Left and right are the pitch's -x and +x sides, back and front its -z and +z ends.
/// </summary>
public static class PresentationTemplate
{
    public const string kPresentationTreeName = "presentation/presentation";
    public const float kTVMaximumZ = 30f;

    public static PresentationDirector Build(TreeAsset? tree = null, Transform? parent = null)
    {
        var root = new GameObject("PresentationDirector", parent);
        root.SetActive(false);
        var behaviour = root.AddComponent<BehaviourTree>();
        behaviour.ExternalTree = tree ?? MatchTrees.Load(kPresentationTreeName);
        var presentation = root.AddComponent<PresentationDirector>();
        var slots = new Camera?[Enum.GetValues<CameraType>().Length];
        void Slot(CameraType type, Action<GameObject> rig)
        {
            var o = new GameObject(type.ToString(), root.Transform);
            o.SetActive(false);
            var camera = o.AddComponent<Camera>();
            camera.FarClipPlane = 600f;
            rig(o);
            slots[(int)type] = camera;
        }
        void SideLine(CameraType type, float x, float y, float? fixedZ, float maximumZ = 0f)
        {
            Slot(type, o =>
            {
                var r = o.AddComponent<CameraSideLine>();
                r.FixedXOffset = x;
                r.FixedYOffset = y;
                r.UseFixedZ = fixedZ.HasValue;
                r.FixedZ = fixedZ ?? 0f;
                r.MaximumZ = maximumZ;
            });
        }

        Slot(CameraType.MainScene, o => o.Transform.SetPositionAndRotation(new Vector3(-70f, 35f, 0f), Quat.LookRotation(new Vector3(70f, -35f, 0f))));
        Slot(CameraType.GameplayFollowBehind, o => o.AddComponent<CameraFollow>());
        Slot(CameraType.GameplayFollowSideOn, o => o.AddComponent<CameraSideOn>());
        var moves = CameraMovementAssets.Load();
        Slot(CameraType.Tunnel, o => AddDrone(o, moves.Tunnel, localTransform: false));
        SideLine(CameraType.SideLineLeft, -40f, 2.5f, null);
        SideLine(CameraType.SideLineRight, 40f, 2.5f, null);
        Slot(CameraType.GoalFixedLeft, o => o.AddComponent<CameraGoalFixed>());
        Slot(CameraType.GoalFixedRight, o => o.AddComponent<CameraGoalFixed>().FixedZOffset = 60f);
        SideLine(CameraType.SideLineMiddleLeft, -40f, 6f, 0f);
        SideLine(CameraType.SideLineMiddleRight, 40f, 6f, 0f);
        SideLine(CameraType.CornerLeftBack, -40f, 4f, -55f);
        SideLine(CameraType.CornerRightBack, 40f, 4f, -55f);
        SideLine(CameraType.CornerLeftFront, -40f, 4f, 55f);
        SideLine(CameraType.CornerRightFront, 40f, 4f, 55f);
        SideLine(CameraType.TrylineLeftBack, -20f, 3f, -55f);
        SideLine(CameraType.TrylineRightBack, 20f, 3f, -55f);
        SideLine(CameraType.TrylineLeftFront, -20f, 3f, 55f);
        SideLine(CameraType.TrylineRightFront, 20f, 3f, 55f);
        // Run behind play, not over it: straight above the ball the view would spin about the vertical.
        Slot(CameraType.Wire, o => o.AddComponent<CameraWire>().PitchOffset = new Vector2(0f, -25f));
        Slot(CameraType.DroneCamera, o => AddDrone(o, moves.Drone, localTransform: false));
        // Further back and aimed lower than its defaults, so the ball and kicker sit in the lower third under the posts
        // rather than on the bottom edge.
        Slot(CameraType.Conversion, o =>
        {
            var conversion = o.AddComponent<CameraConversion>();
            conversion.OffsetDistance = 14f;
            conversion.TargetY = 2.5f;
        });
        Slot(CameraType.ConversionOpposition, o => o.AddComponent<CameraConversionOpposition>());
        // High on the touch-line gantries, short of the stands that begin some 40 m out, and no nearer a try line than
        // the 22: from there a set piece by the posts is shot at an angle, not through the uprights.
        SideLine(CameraType.TVLeft, -38f, 12f, null, kTVMaximumZ);
        SideLine(CameraType.TVRight, 38f, 12f, null, kTVMaximumZ);
        presentation.Prefabs = [.. slots];
        return presentation;
    }

    /// <summary>A drone rig that knows the given predefined moves.</summary>
    public static CameraDrone AddDrone(GameObject o, List<CameraMovementData> moves, bool localTransform)
    {
        var list = o.AddComponent<CameraMovementList>();
        list.MovementData = [.. moves];
        var drone = o.AddComponent<CameraDrone>();
        drone.LocalTransform = localTransform;
        drone.PredefinedMovements = list;
        return drone;
    }
}
