/*
 * Checks that the canvas template can be built for the listed art sets and that team names resolve
 * through the localization table. The layout test builds a template inside an ActorFixture, whose
 * log reveals build errors, and then looks for the overlay components. The name test needs no
 * canvas: it changes one TeamData step by step and reads its names again.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Actors;

namespace Gainline.Game.Tests.MatchCanvas;

/// <summary>The canvas layout, its art sets and the team names it shows.</summary>
public sealed class MatchCanvasLayoutTests
{
    [Theory]
    [InlineData(MatchCanvasArtSet.Standard)]
    [InlineData(MatchCanvasArtSet.WorldCupAndTutorial)]
    [InlineData(MatchCanvasArtSet.SixNations)]
    [InlineData(MatchCanvasArtSet.EnglishLeague)]
    [InlineData(MatchCanvasArtSet.AustralianLeague)]
    public void Every_art_set_builds_the_one_layout_with_every_required_part(MatchCanvasArtSet set)
    {
        using var f = new ActorFixture();
        var canvas = MatchCanvasLayouts.Template(set);
        Assert.NotNull(canvas);
        // Errors logged while building fail the test too, so the fixture has to exist before the
        // template is requested.
        Assert.DoesNotContain(f.Logged, l => l.Level == LogLevel.Error);
        Assert.Equal(set, canvas!.GetComponent<MatchCanvasArtSets>()!.Applied);
        // Inactive objects are searched as well, because an overlay can be part of the layout
        // while hidden. IsInstanceOfType also accepts a subclass of the listed type.
        foreach (var type in new[] { typeof(GameMatchUIHud), typeof(GameMatchUITeamVersus), typeof(GameMatchUIAnthem), typeof(GameMatchUIHaka),
                     typeof(GameMatchUITeamVTeamScore), typeof(GameMatchUIPointsScored), typeof(GameMatchUITeamLineup), typeof(GameMatchUIInterval),
                     typeof(GameMatchUIFulltime), typeof(GameMatchUIPause), typeof(GameMatchUITeamManagement) })
            Assert.True(canvas.GetComponentsInChildren<Component>(includeInactive: true).Any(type.IsInstanceOfType), $"no {type.Name} in the canvas");
    }

    [Fact]
    public void Team_names_come_from_the_term_table_when_a_term_is_given_else_as_stored()
    {
        using var f = new ActorFixture();
        var team = new TeamData { FullTeamName = "Stored Name", ShortTeamName = "STO", NameKey = "Pause/Resume" };
        // NameKey wins over the stored full name when the table knows it. The short name has no
        // key of its own: ShortTeamName is itself tried as a term, so "STO" stays while
        // "Pause/Back" becomes "Back".
        Assert.Equal("Resume", team.GetFullTeamName());
        Assert.Equal("STO", team.GetShortTeamName());
        team.NameKey = "";
        team.ShortTeamName = "Pause/Back";
        Assert.Equal(("Stored Name", "Back"), (team.GetFullTeamName(), team.GetShortTeamName()));
        team.NameKey = "No/SuchTeam";
        Assert.Equal("Stored Name", team.GetFullTeamName());
        // The name methods are extension methods, so they can be called on a null team, and they
        // answer with an empty string.
        Assert.Equal("", ((TeamData?)null).GetFullTeamName());
    }
}
