using System.Collections;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Makes a team from its record and builds its players, forwards and backs in separate passes.</summary>
public class TeamGenerator : Generator<Team>
{
    public Team? TeamPrefab;
    public PlayerGenerator? PlayerGenerator;
    public Material? KitBase;
    public Shader? ColorisedKitShader;
    public Shader? NonColorisedKitShader;
    /// <summary>The tables a side takes by level; without them a side plays on the tables' own defaults.</summary>
    public PlayerLimitsLibrary? Tuning;

    /// <summary>
    /// Its first value is the new team, inactive, with an empty slot per roster player and the tuning of its side at
    /// <paramref name="difficulty"/>: the user's tables for the user's side, the AI's for a computer side.
    /// </summary>
    public IEnumerator GenerateTeam(TeamData teamData, KitData? fallbackKitData, TeamConstruction? teamConstruction,
        bool userSide, int difficulty)
    {
        if (!TeamPrefab.IsAlive())
        {
            Log.Error("TeamGenerator: no team template is set.");
            yield break;
        }
        var team = GenerateInstance(TeamPrefab!);
        team.GameObject.SetActive(false);
        team.GameObject.Name = teamData.ShortTeamName ?? team.GameObject.Name;
        team.TeamData = teamData;
        team.TeamConstruction = teamConstruction;
        // Without tuning a fresh default: a copy would otherwise share the template's with the other side.
        team.PlayerLimits = Tuning?.For(userSide, difficulty) ?? new PlayerLimits();

        // A kit chosen in the front end comes with its material and is kept as it is.
        if (teamData.ActiveKitMaterial == null)
        {
            var material = KitBase != null ? new Material(KitBase) : new Material(Shader.Lit, "Kit");
            teamData.PopulateKitMaterial(material, fallbackKitData, ColorisedKitShader, NonColorisedKitShader, true);
        }

        team.Players = new Player[teamData.Roster?.Length ?? 0];
        yield return team;
        yield return null;
    }

    public IEnumerator GenerateForwardPlayers(Team team, TeamData teamData, CharacterShadow shadowBuilder, bool isNight) =>
        GeneratePlayers(team, teamData, shadowBuilder, isNight, PlayerAppearance.PlayerBuild.Forward);

    public IEnumerator GenerateBackPlayers(Team team, TeamData teamData, CharacterShadow shadowBuilder, bool isNight) =>
        GeneratePlayers(team, teamData, shadowBuilder, isNight, PlayerAppearance.PlayerBuild.Back);

    // A player's slot in the team is his roster index.
    private IEnumerator GeneratePlayers(Team team, TeamData teamData, CharacterShadow shadowBuilder, bool isNight,
        PlayerAppearance.PlayerBuild build)
    {
        var roster = teamData.Roster;
        if (roster == null || !PlayerGenerator.IsAlive()) yield break;
        for (int i = 0; i < roster.Length; i++)
        {
            var data = roster[i];
            if (data == null || IsForward(data) != (build == PlayerAppearance.PlayerBuild.Forward)) continue;
            var player = PlayerGenerator!.GeneratePlayerWithSkinner(data, shadowBuilder, teamData.ActiveKitMaterial, isNight);
            if (!player.IsAlive()) continue;
            player.PlayerLimits = team.PlayerLimits;
            player.Team = team;
            player.Transform.SetParent(team.Transform, worldPositionStays: false);
            player.GameObject.SetActive(true);
            if (i < team.Players.Length) team.Players[i] = player;
            IdleCollection.Collect();
            yield return null;
        }
    }

    private static bool IsForward(PlayerData data) => data.Appearance.BodyType == PlayerAppearance.PlayerBuild.Forward;
}
