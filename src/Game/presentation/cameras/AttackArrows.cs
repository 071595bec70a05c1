using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Chevrons painted on the grass that point the way the user's team attacks; the presentation tree shows them at
/// kick-offs. They turn with the team's heading, which changes at half time.
/// </summary>
public class AttackArrows : Component
{
    public Match? Match;

    /// <summary>An inactive arrows object for a match that has none, under the match so it goes with it.</summary>
    public static GameObject Build(Match match)
    {
        var o = new GameObject("AttackArrows", match.Transform);
        o.SetActive(false);
        o.AddComponent<AttackArrows>().Match = match;
        o.AddComponent<MeshFilter>().SharedMesh = ChevronMesh();
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Transparent, "AttackArrows") { Color = new Color(1f, 1f, 1f, 0.45f) };
        return o;
    }

    /// <summary>Two columns of three chevrons, either side of the centre, pointing along +z.</summary>
    public static Mesh ChevronMesh()
    {
        const float y = 0.03f, half = 2f, depth = 1.6f, thickness = 0.6f;
        var b = new MeshBuilder();
        foreach (float x in new[] { -18f, 18f })
            foreach (float z in new[] { -6f, 0f, 6f })
            {
                var tip = new Vector3(x, y, z + depth);
                var left = new Vector3(x - half, y, z);
                var right = new Vector3(x + half, y, z);
                var back = new Vector3(0f, 0f, -thickness);
                b.AddQuad(left + back, left, tip, tip + back);
                b.AddQuad(tip + back, tip, right, right + back);
            }
        return b.ToMesh("AttackArrows");
    }

    public static Quaternion Facing(float headingY) => headingY < 0f ? Quat.Euler(0f, 180f, 0f) : Quaternion.Identity;

    protected override void LateUpdate()
    {
        if (!Match.IsAlive()) return;
        var team = Match!.UserTeam ?? Match.HomeTeam;
        if (!team.IsAlive()) return;
        Transform.SetPositionAndRotation(Vector3.Zero, Facing(team!.TeamHeading.Y));
    }
}
