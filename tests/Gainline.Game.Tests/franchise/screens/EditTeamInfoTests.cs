/*
 * Works the club editor as a player would: the constructor presses the hub's team button, waits
 * for the transition and looks up the editor with its two name fields. Type sends text through the
 * input queue and Pick presses a control by its path below the editor. Edits stay in the editor
 * until Confirm, after which the tests read the stored values through Info. The other checks cover
 * how names are cleaned, how the short name follows the long one and how two kits share one set of
 * controls.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>The club editor opened from the hub: the short name following the name, the two kits, the region and what is stored.</summary>
public sealed class EditTeamInfoTests : IDisposable
{
    private const string kRoot = "FrontEndCanvas/EditTeamInfo";
    private readonly FrontEndRig _rig = new(hubScene: true);
    private readonly EditTeamInfo _editor;
    private readonly InputField _name;
    private readonly InputField _shortName;

    public EditTeamInfoTests()
    {
        _rig.Flow.Press("FrontEndCanvas/Hub/Team");
        _rig.WaitForTransition();
        _editor = GameObject.Find(kRoot)!.GetComponent<EditTeamInfo>()!;
        _name = GameObject.Find(kRoot + "/Panel/NameRow/Name")!.GetComponent<InputField>()!;
        _shortName = GameObject.Find(kRoot + "/Panel/ShortNameRow/ShortName")!.GetComponent<InputField>()!;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so the asserts see what the manager holds now.
    /// </summary>
    private static FranchiseTeamInfo Info => FranchiseTeamManager.Instance!.GetFranchise().TeamInfo;

    private void Type(InputField field, string text)
    {
        // The field is emptied first so the text replaces the old one, then pressed to take the
        // focus, without which the queued text would not reach it. The second frame is for the
        // short name, which follows a frame later.
        field.Text = "";
        _rig.Flow.Press(field.GameObject);
        TextInput.Enqueue(text);
        _rig.Host.RunFrames(2);
    }

    private void Pick(string path) => _rig.Flow.Press(kRoot + "/" + path);

    [Theory]
    [InlineData("Lions", "LIONS", "LIO")]
    [InlineData("Li", "LI", "LI")]
    public void The_short_name_follows_the_typed_name_a_frame_later(string typed, string name, string shortName)
    {
        Type(_name, typed);
        Assert.Equal((name, shortName), (_name.Text, _shortName.Text));
    }

    [Fact]
    public void A_hand_typed_short_name_stays_until_the_name_starts_with_it()
    {
        Type(_shortName, "ABC");
        Type(_name, "Riverside");
        Assert.Equal("ABC", _shortName.Text);
        // ABCESTER starts with the hand-typed ABC, which ties the short name to the name again, so
        // ZED then comes through.
        Type(_name, "Abcester");
        Type(_name, "Zed");
        Assert.Equal("ZED", _shortName.Text);
    }

    [Fact]
    public void Names_take_only_letters_digits_and_a_few_marks_up_to_their_limits()
    {
        // The angle brackets, slash, tab and exclamation mark are dropped while letters, digits
        // and the space stay, which leaves the tag letters: b, Town, b, then " FC1".
        Type(_name, "<b>Town</b> FC\t1!");
        Assert.Equal("BTOWNB FC1", _name.Text);
        // These are 21 letters, more than the limit, so the rest is cut off.
        Type(_name, "ABCDEFGHIJKLMNOPQRSTU");
        Assert.Equal(EditTeamInfo.kNameLength, _name.Text.Length);
        Type(_shortName, "ABCD");
        Assert.Equal("ABC", _shortName.Text);
        // The control character goes, while the apostrophe, hyphen, full stop and space are kept.
        Assert.Equal("O'NEIL-ST. 2", EditTeamInfo.Sanitise("O'Neil-St.\u0007 2", 16).ToUpperInvariant());
    }

    [Fact]
    public void Each_kit_keeps_its_own_style_and_colours_and_switching_kits_alone_leaves_nothing_to_save()
    {
        // Going to the other kit and back reloads the controls, and that must not count as an
        // edit.
        Pick("KitPanel/KitTypes/Kit_Alternative");
        Pick("KitPanel/KitTypes/Kit_Home");
        Assert.False(_editor.IsDirty);

        Pick("KitPanel/PrimaryColours/Primary_4");
        Pick("KitPanel/SecondaryColours/Secondary_10");
        Pick("KitPanel/KitStyles/Style_2");
        Pick("KitPanel/KitTypes/Kit_Alternative");
        Pick("KitPanel/PrimaryColours/Primary_9");
        Pick("KitPanel/KitStyles/Style_6");
        Pick("Panel/Regions/Region_Pacific");
        Assert.Equal(EditTeamInfo.KitType.Alternative, _editor.ActiveKitType);
        // Back on the home kit its own choices show again.
        Pick("KitPanel/KitTypes/Kit_Home");
        // The selected toggle sits inside the named swatch, so its parent carries the index.
        Assert.Equal("Primary_4", _editor.PrimaryColourSelection!.SelectedToggle!.Transform.Parent!.Name);
        Assert.Equal("Style_2", _editor.KitStyleSelection!.SelectedToggle!.Transform.Parent!.Name);
        // The preview wears the home kit's colours.
        var preview = GameObject.Find(kRoot + "/KitPanel/KitPreview")!.GetComponent<Image>()!;
        Assert.Equal(FranchiseTeamManager.Instance!.GetColour(4), preview.Material!.Properties.GetColor(TeamDataExtensions.kBadgeColourA));

        Pick("Confirm");
        _rig.WaitForTransition();
        // Both kits are stored by one Confirm, including the one not on show when it was pressed.
        Assert.Equal((4, 10, 2), (Info.PrimaryColourIndex, Info.SecondaryColourIndex, Info.KitSelection));
        Assert.Equal((9, 6), (Info.AlternativePrimaryColourIndex, Info.AlternativeKitSelection));
        Assert.Equal(FranchiseTeamInfo.Region.Pacific, Info.HomeRegion);
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/Hub"));
    }

    [Fact]
    public void Reopened_the_editor_shows_what_was_stored()
    {
        // Written straight to the stored info while the editor is open. No edit is made in it, and
        // the test relies on Confirm leaving these values alone.
        Info.HomeRegion = FranchiseTeamInfo.Region.Americas;
        Info.AlternativeSecondaryColourIndex = 3;
        Pick("Confirm");
        _rig.WaitForTransition();
        _rig.Flow.Press("FrontEndCanvas/Hub/Team");
        _rig.WaitForTransition();
        Assert.Equal("Region_Americas", _editor.RegionSelection!.SelectedToggle!.Transform.Parent!.Name);
        Pick("KitPanel/KitTypes/Kit_Alternative");
        Assert.Equal("Secondary_3", _editor.SecondaryColourSelection!.SelectedToggle!.Transform.Parent!.Name);
        Assert.False(_editor.IsDirty);
    }
}
