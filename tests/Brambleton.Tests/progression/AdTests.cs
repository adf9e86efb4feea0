/*
 * Checks that a rewarded video plays only with stored consent and that the notice or a dialog
 * appears otherwise. The world tests start a TestWorld, put a scripted video service into the
 * static RewardedVideos.Service, make a request through the AdManager and then look at the
 * service's Shown list, the static TolmarVideoAdHandler.Instance or a dialog. The notice is looked
 * at only after a frame has run. Language codes and the notice's texts are covered too.
 */
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Progression;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Progression;

public class AdTests
{
    private static ScriptedRewardedVideoService Videos()
    {
        // A new service for each call, so its Shown list holds only the plays since then; a test
        // that restarts the world calls this again.
        var s = new ScriptedRewardedVideoService();
        RewardedVideos.Service = s;
        return s;
    }

    [Fact]
    public void WithoutConsentTheNoticeShows_ClosingGrantsNothing_AndAsksAgainNextTime()
    {
        using var world = new TestWorld().Start();
        var videos = Videos();
        var ads = world.Refs.AdManager;
        ads.ShowRewardedAd(AdManager.VideoTypes.ProductGift, null);
        world.Frames(1);
        var notice = TolmarVideoAdHandler.Instance;
        Assert.NotNull(notice);
        notice!.OnClickedClose();
        world.Frames(20);
        Assert.Empty(videos.Shown);
        // IsAlive is asked instead of comparing with null, so a reference left to a destroyed
        // notice also counts as gone.
        Assert.False(TolmarVideoAdHandler.Instance.IsAlive());

        ads.ShowRewardedAd(AdManager.VideoTypes.ProductGift, null);
        world.Frames(1);
        Assert.NotNull(TolmarVideoAdHandler.Instance);
    }

    [Fact]
    public void ActivatingPlaysAtOnce_AndConsentHoldsAfterARestart()
    {
        using var world = new TestWorld().Start();
        var videos = Videos();
        world.Refs.AdManager.ShowRewardedAd(AdManager.VideoTypes.MoreCustomers, null);
        world.Frames(1);
        TolmarVideoAdHandler.Instance!.OnClickedActivate();
        Assert.Single(videos.Shown);
        Assert.Equal("true", StoredSettings.GetString(AdManager.ConsentKey));

        world.Restart();
        var again = Videos();
        world.Refs.AdManager.ShowRewardedAd(AdManager.VideoTypes.MoreCustomers, null);
        world.Frames(1);
        Assert.Single(again.Shown);
        Assert.False(TolmarVideoAdHandler.Instance.IsAlive());
    }

    [Theory]
    [InlineData("True")]
    [InlineData("1")]
    [InlineData("yes")]
    public void OnlyTheExactTextTrueIsConsent(string stored)
    {
        // The match is exact, including case: "True" differs from the accepted "true" in one
        // letter and still brings the notice.
        using var world = new TestWorld().Start(() => StoredSettings.SetString(AdManager.ConsentKey, stored));
        var videos = Videos();
        world.Refs.AdManager.ShowRewardedAd(AdManager.VideoTypes.MoreCustomers, null);
        world.Frames(1);
        Assert.Empty(videos.Shown);
        Assert.NotNull(TolmarVideoAdHandler.Instance);
    }

    /// <summary>
    /// The codes are the game's own keys: Arabic gives "IR". Unknown and a language without its own
    /// entry, such as Japanese, both give "EN".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Arabic, "IR")]
    [InlineData(SystemLanguage.German, "DE")]
    [InlineData(SystemLanguage.SerboCroatian, "HR")]
    [InlineData(SystemLanguage.Unknown, "EN")]
    [InlineData(SystemLanguage.Japanese, "EN")]
    public void LanguageCodes(SystemLanguage language, string code) => Assert.Equal(code, TolmarVideoAdHandler.GetLanguageCode(language));

    [Fact]
    public void NoticeTextsComeFromTheLanguageResource()
    {
        using var world = new TestWorld().Start();
        DeviceInfo.SystemLanguage = SystemLanguage.German;
        // The repository is static and can hold texts from an earlier world, so it is emptied
        // before the request makes the notice pick its language.
        TolmarVideoAdHandler.languageRepository.Clear();
        Videos();
        world.Refs.AdManager.ShowRewardedAd(AdManager.VideoTypes.MoreCustomers, null);
        world.Frames(1);
        Assert.Equal("DE", TolmarVideoAdHandler.Instance!.current!.Langcode);
        Assert.Equal("Videos aktivieren", world.Find("txt_Activate").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void NotReady_OpensTheNoVideoDialog_FailedOpensTheFailureDialog()
    {
        // Consent is stored up front so that the requests get past the notice.
        using var world = new TestWorld().Start(() => StoredSettings.SetString(AdManager.ConsentKey, "true"));
        var noVideo = Register<NoVideoDialog>(world);
        var failed = Register<VideoAdFailedDialog>(world);
        var videos = Videos();
        videos.Ready = false;
        world.Refs.AdManager.ShowRewardedAd(AdManager.VideoTypes.ProductGift, null);
        // Expected within the call itself, so no frame is run first; the failure below gets two
        // frames to arrive.
        Assert.True(noVideo.IsOpen);
        Assert.Empty(videos.Shown);

        videos.Ready = true;
        videos.Outcome = VideoResult.Failed;
        world.Refs.AdManager.ShowRewardedAd(AdManager.VideoTypes.ProductGift, null);
        world.Frames(2);
        Assert.True(failed.IsOpen);
    }

    private static T Register<T>(TestWorld world)
        where T : Dialog, new()
    {
        var existing = DialogContainer.Instance.Get<T>();
        if (existing is not null)
        {
            return existing;
        }

        var go = new GameObject(typeof(T).Name, world.Refs.Dialogs.GameObject);
        // Switched off before the component is added, so the dialog is not showing when it joins
        // the container.
        go.SetActive(false);
        var d = go.AddComponent<T>();
        DialogContainer.Instance.Add(d);
        return d;
    }
}
