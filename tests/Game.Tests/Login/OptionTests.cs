/*
 * Checks how GameOptionController turns the raw values in Settings into the ones the game reads,
 * and what its setters write back. The range tests store a value under the option's key, call
 * Initialize and read it again through GetIntValue or GetFloatValue. The push tests go through
 * ZunManager as well, because that option's value also depends on the SDK, the login and the
 * system permission. The last test follows a volume on to the sound service.
 */
using Engine;
using Game.App;
using Game.PublisherSdk.UI.Extensions;
using static Game.App.GameOptionController;

namespace Game.Tests.Login;

public sealed class OptionTests : AppTest
{
    [Fact]
    public void With_nothing_stored_the_options_read_their_defaults()
    {
        GameOptionController.Initialize();
        // The loop follows the enum's numeric order, so a member added between MasterVolume and
        // NarratorVolume must default to 1 as well.
        for (var t = OptionType.MasterVolume; t <= OptionType.NarratorVolume; t++) Assert.Equal(1f, GetFloatValue(t));
        Assert.Equal(0.5f, GetFloatValue(OptionType.MicVolume));
        Assert.Equal(0.5f, GetFloatValue(OptionType.SpeakerVolume));
        Assert.Equal(1, GetIntValue(OptionType.DriftType));
        Assert.Equal(1, GetIntValue(OptionType.Vibration));
        Assert.Equal(1, GetIntValue(OptionType.AllowFriendInvites));
        foreach (var t in new[] { OptionType.Language, OptionType.Controller, OptionType.DrivingAssistance, OptionType.PushNotifications, OptionType.NightPushNotifications })
            Assert.Equal(0, GetIntValue(t));
        // The default is the level GameManager holds at run time, not a fixed number.
        Assert.Equal((int)GameManager.qualityLevel, GetIntValue(OptionType.GraphicLevel));
        // The keys are written out here because the other tests mostly build theirs with GetKey
        // and would not notice a changed name, which would orphan values already stored.
        Assert.Equal("GameOption_GraphicLevel", GetKey(OptionType.GraphicLevel));
        Assert.Equal("GameOption_MasterVolume", GetKey(OptionType.MasterVolume));
    }

    [Fact]
    public void A_value_held_for_the_session_is_read_but_not_stored_until_the_player_changes_the_option()
    {
        Settings.SetInt(GetKey(OptionType.DrivingAssistance), 0);
        // The hold of 1 is set before Initialize and against a stored 0, so the read below shows
        // that loading does not drop it.
        GameOptionController.HoldForSession(OptionType.DrivingAssistance, 1);
        GameOptionController.Initialize();

        Assert.Equal(1, GetIntValue(OptionType.DrivingAssistance));
        Assert.Equal(0, Settings.GetInt(GetKey(OptionType.DrivingAssistance), -1)); // the file keeps the player's choice
        Assert.Equal(1, GetIntValue(OptionType.Vibration)); // the other options read as stored

        // An explicit set ends the hold: the read falls from the held 1 to the new 0.
        GameOptionController.SetIntValue(OptionType.DrivingAssistance, 0, false);
        Assert.Equal(0, GetIntValue(OptionType.DrivingAssistance));
    }

    /// <summary>
    /// The rows leave the range at either end: graphic level 7 comes down to 2 and -4 comes up to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("GameOption_GraphicLevel", 7, OptionType.GraphicLevel, 2)]
    [InlineData("GameOption_GraphicLevel", -4, OptionType.GraphicLevel, 0)]
    [InlineData("GameOption_Controller", 9, OptionType.Controller, 5)]
    [InlineData("GameOption_DriftType", 3, OptionType.DriftType, 1)]
    [InlineData("GameOption_Vibration", -1, OptionType.Vibration, 0)]
    public void Stored_integers_out_of_range_are_clamped_on_read(string key, int stored, OptionType type, int expected)
    {
        Settings.SetInt(key, stored);
        GameOptionController.Initialize();
        Assert.Equal(expected, GetIntValue(type));
    }

    /// <summary>
    /// NaN needs its own row because it compares false with both bounds, so a plain clamp would let
    /// it through; it reads as 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void Stored_volumes_are_clamped_to_zero_to_one(float stored, float expected)
    {
        Settings.SetFloat(GetKey(OptionType.BGMVolume), stored);
        GameOptionController.Initialize();
        Assert.Equal(expected, GetFloatValue(OptionType.BGMVolume));
    }

    [Fact]
    public void A_value_set_by_the_game_is_stored_and_cached_as_it_is()
    {
        GameOptionController.Initialize();
        // Both values lie outside the ranges that apply to stored values, yet the setters neither
        // clamp nor reject them.
        SetFloatValue(OptionType.BGMVolume, 1.5f, false);
        SetIntValue(OptionType.DriftType, 3, false);
        Assert.Equal((1.5f, 1.5f), (Settings.GetFloat(GetKey(OptionType.BGMVolume)), GetFloatValue(OptionType.BGMVolume)));
        Assert.Equal((3, 3), (Settings.GetInt(GetKey(OptionType.DriftType)), GetIntValue(OptionType.DriftType)));
    }

    [Fact]
    public void Push_reads_zero_without_an_initialised_sdk_or_the_permission_whatever_is_stored()
    {
        GameOptionController.Initialize();
        Assert.Equal(0, GetIntValue(OptionType.PushNotifications));
        var zun = ZunManager.Instance!;
        Run(zun.Initialize());
        // The same option is read four times with no further Initialize of the options, so its
        // value follows the SDK's state at each read.
        Assert.Equal(0, GetIntValue(OptionType.PushNotifications)); // no login: the account's flag is unknown
        var done = false;
        zun.Login(() => done = true, c => Assert.Fail("login failed: " + c));
        Assert.True(RunUntil(() => done));
        Assert.Equal(1, GetIntValue(OptionType.PushNotifications));
        // The login stays in place, so the drop from 1 to 0 comes from the permission alone.
        PlatformPermissions.GrantedSource.Set(_ => false);
        Assert.Equal(0, GetIntValue(OptionType.PushPermission));
        Assert.Equal(0, GetIntValue(OptionType.PushNotifications));
    }

    [Theory]
    [InlineData(PermissionState.Granted, 1, 1)]
    [InlineData(PermissionState.Granted, 0, 0)]
    [InlineData(PermissionState.Denied, 1, 0)]
    public void TrySetIntValue_on_push_without_permission_asks_and_stores_the_requested_value(PermissionState answer, int requested, int reported)
    {
        Run(ZunManager.Instance!.Initialize());
        PlatformPermissions.GrantedSource.Set(_ => false);
        ScriptedPush.Answer = answer;
        // Starting from null tells a callback that never ran apart from one that reported 0.
        int? result = null;
        TrySetIntValue(OptionType.PushNotifications, requested, r => result = r);
        Steps(2);
        // The question is put once in each row, even when the requested value is 0.
        Assert.Equal(1, ScriptedPush.Asked);
        Assert.Equal(reported, result);
        // On a denial the two numbers part: the callback reports 0 while the requested 1 is
        // stored.
        Assert.Equal(requested, Settings.GetInt(GetKey(OptionType.PushNotifications), -1));
        Assert.False(ZunManager.Sdk.GetPushStatus());
    }

    [Fact]
    public void A_push_option_set_while_the_sdk_is_not_initialised_is_neither_stored_nor_applied()
    {
        var called = false;
        TrySetIntValue(OptionType.PushNotifications, 1, _ => called = true);
        Steps(2);
        // The callback is dropped, not answered with a failure, so a caller must not wait for it
        // here.
        Assert.False(called);
        Assert.False(HasValue(OptionType.PushNotifications));
    }

    [Fact]
    public void A_volume_set_through_the_options_is_stored_with_the_same_value_and_reaches_the_sound_service()
    {
        var sound = Game.Race.Sound.SoundManager.Instance!;
        SetFloatValue(OptionType.FXVolume, 0.4f, true);
        Assert.Equal(0.4f, Settings.GetFloat(GetKey(OptionType.FXVolume)));
        // The stored value must match exactly, while the sound service's is compared to four
        // decimal places.
        Assert.Equal(0.4f, sound.GetVolume(Game.Race.Sound.SOUND_TYPE.Effect, false), 4);
    }
}
