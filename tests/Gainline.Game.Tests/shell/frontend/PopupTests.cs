/*
 * Tests what the message popup shows and does on closing, and what the settings popup changes,
 * saves and displays. The popups come from a FrontEndRig, while pack opening, saving, the browser
 * and the consent prompt are replaced by fakes or recording callbacks. Several of those
 * replacements are static hooks that outlast the rig, so a test puts them back in a finally block.
 * Message popup tests set the content and on-close steps first, then show the popup, then close
 * it, because the steps run on closing.
 */
using DerirIvav;
using Gainline.Engine;
using Nimbara.Economy;

namespace Gainline.Game.Tests.FrontEnd;

/// <summary>The message popup's texts and on-close steps, and the settings popup's sound, statistics and language.</summary>
public sealed class PopupTests
{
    /// <summary>
    /// One object plays both roles, so its list records pack openings and currency popups in the
    /// order they happen, and an unwanted call to either shows up in the same check.
    /// </summary>
    private sealed class FakePacks : IPackOpening, ICurrencyReceivedPopup
    {
        public readonly List<string> Heard = [];
        public void OpenPack(int packType, int tier, int source, List<Currency.CurrencyPair>? pairs) => Heard.Add($"pack {packType} tier {tier} source {source} pairs {pairs?.Count}");
        public void Show(List<Currency.CurrencyPair> pairs) => Heard.Add($"currencies {pairs.Count}");
    }

    /// <summary>
    /// Keeps the two settings in memory and counts the saves, which lets a test tell a real change
    /// from a call that repeats the current value.
    /// </summary>
    private sealed class CountingStore : IUserSettingsStore
    {
        public bool SoundOn { get; set; } = true;
        public bool SendStats { get; set; } = true;
        public int Saves;
        public void Load() { }
        public void Save() => Saves++;
    }

    private static GenericErrorPopup Generic(FrontEndRig rig, FakePacks fake)
    {
        var popup = rig.Nav.GenericErrorPopup!;
        popup.PackOpening = fake;
        popup.CurrencyReceivedPopup = fake;
        return popup;
    }

    [Fact]
    public void A_message_without_title_or_button_shows_an_empty_title_and_OK()
    {
        using var rig = new FrontEndRig();
        var popup = Generic(rig, new FakePacks());
        popup.SetMessage("The pitch is waterlogged.");
        rig.Nav.PopupShow(popup.GameObject);
        rig.Host.Step();
        Assert.Equal(("", "The pitch is waterlogged.", "OK"), (popup.Header!.Value, popup.Message!.Value, popup.Button!.Value));

        // A key with no term is shown as it stands, so the player still sees some text. A null
        // title key gives an empty title and a null button key gives OK.
        popup.SetMessageKeys("Error/NoSuchTerm", null, null);
        Assert.Equal(("", "Error/NoSuchTerm", "OK"), (popup.Header!.Value, popup.Message!.Value, popup.Button!.Value));
        popup.SetMessageKeys("Error/UnableToConnectMessage", "Error/Header_UnableToConnect", "Settings/Back");
        Assert.Equal(("Unable to connect", "Back"), (popup.Header!.Value, popup.Button!.Value));
        popup.SetCannotConnectToStore();
        Assert.Equal(Localization.Get("Error/UnableToConnectMessage"), popup.Message!.Value);

        rig.Flow.Press("GenericErrorPopup/Panel/OK");
        Assert.False(FrontEndRig.Showing("GenericErrorPopup"));
    }

    [Fact]
    public void Closing_with_both_flags_opens_the_pack_with_the_pairs_and_no_currencies_popup()
    {
        using var rig = new FrontEndRig();
        var fake = new FakePacks();
        var popup = Generic(rig, fake);
        var deferred = new List<bool>();
        var before = GenericErrorPopup.s_enableDeferredPurchases;
        GenericErrorPopup.s_enableDeferredPurchases = deferred.Add;
        try
        {
            var pairs = new List<Currency.CurrencyPair> { new(null, 100), new(null, 5) };
            // With both steps set, the pack opening wins: it receives the two pairs itself and the
            // separate currencies popup stays shut.
            popup.SetAwardPackOnClose(15);
            popup.SetInAppPurchaseSuccess(null);
            popup.SetShowCurrenciesReceivedOnClose(pairs);
            Assert.Same(pairs, popup.CurrencyPairs);
            rig.Nav.PopupShow(popup.GameObject);
            rig.Nav.PopupNavigateBack(true);
            Assert.Equal(["pack 15 tier 0 source 6 pairs 2"], fake.Heard);
            // Deferred purchases are switched off once and on again by the time the popup has
            // closed; a missing second call would leave them off.
            Assert.Equal([false, true], deferred);
            // Closing clears both flags, so the next showing of the same popup does not award the
            // pack again.
            Assert.False(popup.AwardPackOnClose || popup.ShowCurrenciesOnClose);

            fake.Heard.Clear();
            popup.SetShowCurrencyReceivedOnClose(new Currency.CurrencyPair(null, 7));
            rig.Nav.PopupShow(popup.GameObject);
            // The first round closed the popup by going back and this one hides all popups; the
            // on-close steps must run by either route.
            rig.Nav.PopupHideAll();
            Assert.Equal(["currencies 1"], fake.Heard);

            fake.Heard.Clear();
            popup.SetAwardPackOnClose(3);
            popup.SetShowCurrencyReceivedOnClose(new Currency.CurrencyPair(null, 7));
            // The failure is set after the pack and currency steps and must cancel both, so
            // closing the popup hands out nothing.
            popup.SetInAppPurchaseFailed(null, 2);
            rig.Nav.PopupShow(popup.GameObject);
            rig.Nav.PopupHideAll();
            Assert.Empty(fake.Heard);
        }
        finally { GenericErrorPopup.s_enableDeferredPurchases = before; }
    }

    [Fact]
    public void Switching_sound_or_statistics_to_their_value_saves_nothing()
    {
        var before = SettingsPopup.Store;
        var store = new CountingStore();
        // The store is replaced before the rig is built and restored after the rig has been
        // disposed, as the rig's scope ends with the try block. No save made in between reaches
        // the real settings.
        SettingsPopup.Store = store;
        try
        {
            using var rig = new FrontEndRig();
            rig.Flow.Press("Hub/Settings");
            var popup = GameObject.Find("SettingsPopup")!.GetComponent<SettingsPopup>()!;
            Assert.True(popup.Sound!.isOn);
            // Both settings start on, so passing true changes nothing and must not save. The
            // presses below each change one value, and the count runs on from 1 to 2.
            popup.OnEnableSound(true);
            popup.OnSendStats(true);
            Assert.Equal(0, store.Saves);
            rig.Flow.Press("SettingsPopup/Panel/Sound");
            Assert.False(popup.Sound.isOn);
            Assert.Equal((false, 1), (store.SoundOn, store.Saves));
            rig.Flow.Press("SettingsPopup/Panel/SendStatsContainer/SendStats");
            Assert.Equal((false, 2), (store.SendStats, store.Saves));
        }
        finally { SettingsPopup.Store = before; }
    }

    [Fact]
    public void A_language_that_is_not_listed_leaves_every_language_toggle_off()
    {
        using var rig = new FrontEndRig();
        Localization.SetLanguage("en");
        rig.Flow.Press("Hub/Settings");
        var popup = GameObject.Find("SettingsPopup")!.GetComponent<SettingsPopup>()!;
        Assert.Equal(FrontEndScreens.ShippedLanguages(), popup.LanguageNames);
        // The toggles and the language names are parallel lists: a name's index is also the index
        // of its toggle.
        Assert.True(popup.LanguageToggles[popup.LanguageNames.IndexOf("en")].isOn);
        rig.Flow.Press("SettingsPopup/Panel/Back");

        // The language is changed while the popup is closed, so the result shows that opening it
        // reads the language afresh and turns off the toggle that was on before.
        Localization.SetLanguage("zz");
        rig.Flow.Press("Hub/Settings");
        Assert.All(popup.LanguageToggles, t => Assert.False(t.isOn));
        Assert.Equal("zz", popup.CurrentLanguage);
    }

    [Fact]
    public void The_more_games_link_opens_in_the_browser_and_only_over_https()
    {
        using var rig = new FrontEndRig();
        var opened = new List<Uri>();
        // The opener replaces the launch of a real browser and records each address that gets
        // through.
        WebLink.Opener = opened.Add;
        try
        {
            rig.Flow.Press("Hub/Settings");
            rig.Flow.Press("SettingsPopup/Panel/MoreGames");
            Assert.Single(opened);
            Assert.Equal("https", opened[0].Scheme);
            // A file address and text that is no address must both return false before the opener
            // is called, so the count stays at one.
            Assert.False(WebLink.Open("file:///etc/passwd"));
            Assert.False(WebLink.Open("not a link"));
            Assert.Single(opened);
        }
        finally { WebLink.Opener = null; }
    }

    [Fact]
    public void Sound_and_language_survive_a_restart()
    {
        // Both runs share this folder, and the first rig is disposed before the second is built,
        // as when a player closes the game and starts it again. The folder is the only thing meant
        // to carry the settings across.
        string data = UserDataFolder.CreateTemporary();
        try
        {
            using (var rig = new FrontEndRig(options: new EngineOptions { DataPath = data, Seed = 0 }))
            {
                rig.Flow.Press("Hub/Settings");
                rig.Flow.Press("SettingsPopup/Panel/Sound");
                Localization.ChooseLanguage("fr");
            }
            // What the first run left in memory must not stand in for what was stored.
            UserSettings.Instance.SoundOn = true;
            using (var rig = new FrontEndRig(options: new EngineOptions { DataPath = data, Seed = 0 }))
            {
                Assert.Equal("fr", Localization.Language);
                rig.Flow.Press("Hub/Settings");
                var popup = GameObject.Find("SettingsPopup")!.GetComponent<SettingsPopup>()!;
                Assert.False(popup.Sound!.isOn);
                Assert.False(UserSettings.Instance.SoundOn);
                Assert.True(popup.SendStats!.isOn);
                // The language was switched to French for the check, so it is set back to English
                // for the tests that follow.
                Localization.ChooseLanguage("en");
            }
        }
        finally
        {
            UserSettings.Instance.SoundOn = true;
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Exactly one of the two containers shows in each case. Null stands for no consent check being
    /// installed, which counts as outside the EU and shows the statistics switch.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(null, false)]
    public void In_the_EU_the_privacy_policy_stands_where_the_statistics_switch_does(bool? inEU, bool privacy)
    {
        // A null case installs no callback at all, not one that returns false, so the popup's
        // handling of a missing hook is tested too.
        SettingsPopup.ConsentInEU = inEU is { } eu ? () => eu : null;
        int prompts = 0;
        SettingsPopup.ShowConsentPrompt = () => prompts++;
        try
        {
            using var rig = new FrontEndRig();
            rig.Flow.Press("Hub/Settings");
            Assert.Equal(privacy, FrontEndRig.Showing("SettingsPopup/Panel/PrivacyPolicyContainer"));
            Assert.Equal(!privacy, FrontEndRig.Showing("SettingsPopup/Panel/SendStatsContainer"));
            if (privacy)
            {
                rig.Flow.Press("SettingsPopup/Panel/PrivacyPolicyContainer/PrivacyPolicy");
                Assert.Equal(1, prompts);
            }
        }
        finally
        {
            SettingsPopup.ConsentInEU = null;
            SettingsPopup.ShowConsentPrompt = null;
        }
    }
}
