/*
 * Pins down the contract of the response registry, where a success and a failure callback are
 * stored as a pair under a packet code. Deliver runs the packet's own handler first, which updates
 * state or shows a popup, then calls the matching side of the pair, and then removes the pair
 * unless its code is a standing one. Listeners added with AddCallback are kept apart from the
 * pairs and stay until removed. The tests name codes as plain numbers, so a number must match the
 * packet class delivered with it.
 */
using Game.App;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Tests.ClientState;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests change static state such as UserData.Instance and Localization.TryLookup.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ResponseRegistryTests : ClientStateTest
{
    [Fact]
    public void A_later_pair_replaces_the_earlier_and_the_second_answer_in_flight_only_updates_state()
    {
        var calls = new List<string>();
        Wrapper.RegisterResponseCallBack(6007, _ => calls.Add("first"), null);
        // There is one pair per code, so this registration discards the first one without calling
        // it.
        Wrapper.RegisterResponseCallBack(6007, _ => calls.Add("second"), null);

        Deliver(new ResponseShops { ShopInfos = [new Shop { ShopId = 1 }] });
        // The first answer used up the pair, so this one finds no callback. Its handler still
        // runs, which is why the shop count becomes 2 while calls holds a single entry.
        Deliver(new ResponseShops { ShopInfos = [new Shop { ShopId = 1 }, new Shop { ShopId = 2 }] });

        Assert.Equal(["second"], calls);
        Assert.Equal(2, UserData.Instance.GetShopCount());
        Assert.False(Wrapper.IsRegistered(6007));
    }

    [Fact]
    public void Standing_listeners_stay_and_one_shot_pairs_go()
    {
        var expiries = 0;
        var escapes = new List<object?>();
        // Codes 6 and 2027 are standing: their pairs survive being invoked, so two invocations
        // reach the same callback twice.
        Wrapper.RegisterResponseCallBack(6, _ => expiries++, null);
        Wrapper.RegisterResponseCallBack(2027, escapes.Add, null);

        Deliver(new NotifyReadySceneExpiredTime());
        Deliver(new NotifyReadySceneExpiredTime());
        Wrapper.InvokeResponssSuccessCallBack(2027, 1.5f, false);
        Wrapper.InvokeResponssSuccessCallBack(2027, 0.5f, false);

        Assert.Equal(2, expiries);
        Assert.Equal([1.5f, 0.5f], escapes);
        Assert.True(Wrapper.IsRegistered(6));
        Assert.True(Wrapper.IsRegistered(2027));
    }

    [Theory]
    [InlineData(ResponseCode.Success, "success", null)]
    [InlineData(ResponseCode.InvalidRequest, "failure", ResponseCode.InvalidRequest)]
    public void The_battle_login_gives_success_null_and_failure_the_boxed_code(ResponseCode code, string side, object? argument)
    {
        (string Side, object? Param)? seen = null;
        // The sides record their own name with the argument, and seen starts as null, so a pair
        // that was not called at all fails the comparison too. The failure argument is a boxed
        // enum, compared by value.
        Wrapper.RegisterResponseCallBack(2001, p => seen = ("success", p), p => seen = ("failure", p));

        Deliver(new ResponseBattleConnection { ResponseCode = code });

        Assert.Equal((side, argument), seen);
    }

    /// <summary>What a success callback does while its one-shot pair is invoked, and whether a pair is left after.</summary>
    public static TheoryData<string, bool, bool> CallbackOrders => new()
    {
        // the callback's act, registered while it ran, registered after
        { "returns", true, false },
        { "throws", true, true },
        // The retry replaces the pair being invoked, and the removal that follows the call takes it.
        { "registers a retry for its own code", true, false },
        { "registers a pair for another code", true, false },
    };

    [Theory]
    [MemberData(nameof(CallbackOrders))]
    public void A_pair_is_called_then_removed_so_a_throw_keeps_it_and_a_retry_inside_is_the_one_removed(string act, bool registeredWhileCalled, bool registeredAfter)
    {
        bool? seenWhileCalled = null;
        // The registration is sampled inside the callback, before the act, to show that the pair
        // is still present while it runs.
        Wrapper.RegisterResponseCallBack(6008, _ =>
        {
            seenWhileCalled = Wrapper.IsRegistered(6008);
            switch (act)
            {
                case "throws": throw new InvalidOperationException("page gone");
                case "registers a retry for its own code": Wrapper.RegisterResponseCallBack(6008, _ => { }, null); break;
                case "registers a pair for another code": Wrapper.RegisterResponseCallBack(6007, _ => { }, null); break;
            }
        }, null);

        // The exception passes out through Deliver, so the removal after the call is not reached
        // and the pair for 6008 remains.
        if (act == "throws") Assert.Throws<InvalidOperationException>(() => Deliver(new ResponseShop()));
        else Deliver(new ResponseShop { ShopInfo = new Shop { ShopId = 3 } });

        Assert.Equal(registeredWhileCalled, seenWhileCalled);
        Assert.Equal(registeredAfter, Wrapper.IsRegistered(6008));
        // Removal goes by the invoked code, so a pair registered under 6007 from inside the
        // callback of 6008 is left alone.
        Assert.Equal(act == "registers a pair for another code", Wrapper.IsRegistered(6007));
    }

    [Fact]
    public void A_retry_registered_from_a_later_step_is_answered()
    {
        var tries = 0;
        Action? later = null;
        // The callback stores Ask instead of calling it, so the second registration happens after
        // Deliver has returned and removed the first pair. Tries goes to 1, which sets later, then
        // to 2, which fails the test below 2 and ends the chain.
        void Ask() => Wrapper.RegisterResponseCallBack(6008, _ => { if (++tries < 2) later = Ask; }, null);
        Ask();

        Deliver(new ResponseShop { ShopInfo = new Shop { ShopId = 3 } });
        Assert.False(Wrapper.IsRegistered(6008));
        later!();
        Deliver(new ResponseShop { ShopInfo = new Shop { ShopId = 3 } });

        Assert.Equal(2, tries);
        Assert.False(Wrapper.IsRegistered(6008));
    }

    [Fact]
    public void A_null_side_calls_nothing_but_the_pair_still_goes()
    {
        // Both sides may be null. The failed answer still uses up the pair, and unregistering a
        // code that has no pair must not throw.
        Wrapper.RegisterResponseCallBack(6004, null, null);
        Deliver(new ResponseProfileImgChange { ResponseCode = ResponseCode.InvalidRequest });
        Assert.False(Wrapper.IsRegistered(6004));
        Wrapper.UnRegisterResponseCallBack(6004);
    }

    /// <summary>
    /// 65432 has no name in the enum, so the key carries the number instead. No lookup is installed
    /// here, and the key itself comes back as the text.
    /// </summary>
    [Theory]
    [InlineData(ResponseCode.InvalidRequest, "Response_Failed_InvalidRequest")]
    [InlineData((ResponseCode)65432, "Response_Failed_65432")]
    public void The_failure_text_names_the_code_or_its_number(ResponseCode code, string key) =>
        Assert.Equal(key, ResponseWrapper.FailedText(code));

    [Theory]
    [InlineData(ResponseCode.NotFoundMail, "Gone.")]
    [InlineData(ResponseCode.AlreadyTakenReward, "Response_Failed_AlreadyTakenReward")]
    [InlineData((ResponseCode)65432, "Response_Failed_65432")]
    public void A_code_without_its_own_text_shows_its_key_as_every_missing_text_does(ResponseCode code, string shown)
    {
        // Only NotFoundMail has a text, so the other two rows fall back to their keys.
        var texts = new Dictionary<string, string> { ["Response_Failed_NotFoundMail"] = "Gone." };
        Game.App.Localization.TryLookup = (string key, out string text) => texts.TryGetValue(key, out text!);
        try
        {
            Assert.Equal(shown, ResponseWrapper.FailedText(code));
        }
        finally
        {
            // TryLookup is static, so a lookup left behind would change the texts other tests
            // expect.
            Game.App.Localization.TryLookup = null;
        }
    }

    public static TheoryData<IPacket> PopupRows => new()
    {
        new ResponseShopItemPurchase { ResponseCode = ResponseCode.InvalidRequest },
        new ResponseShopRenewal { ResponseCode = ResponseCode.InvalidRequest },
        new ResponseShops { ResponseCode = ResponseCode.InvalidRequest },
        new ResponseShop { ResponseCode = ResponseCode.InvalidRequest },
        new ResponseMails { ResponseCode = ResponseCode.InvalidRequest },
        new ResponseMailRecv { ResponseCode = ResponseCode.InvalidRequest },
        new ResponseMailRecvAll { ResponseCode = ResponseCode.InvalidRequest },
        new ResponseMailRead { ResponseCode = ResponseCode.InvalidRequest },
        new ResponseMailRemoveAll { ResponseCode = ResponseCode.InvalidRequest },
        new ResponseHistory { ResponseCode = ResponseCode.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(PopupRows))]
    public void The_popup_rows_show_the_failure_text_before_the_failure_side(IPacket answer)
    {
        var runtime = Runtime;
        var order = new List<string>();
        Wrapper.RegisterResponseCallBack(answer.GetPacketID(), _ => order.Add("success"), p =>
        {
            // The popup count is read while the failure callback runs; a count of 1 proves the
            // popup was shown first. Had the callback come first, it would record 0.
            order.Add($"failure {p} after {Game.Tests.Ui.OpenPopups.Messages.Count} popup");
        });

        Deliver(answer);

        var popup = Assert.Single(Game.Tests.Ui.OpenPopups.Messages);
        Assert.Equal("Response_Failed_InvalidRequest", popup.Text);
        Assert.Equal(string.Empty, popup.Title);
        Assert.Equal(["failure InvalidRequest after 1 popup"], order);
    }

    [Fact]
    public void Every_row_has_its_own_code_and_a_message_class_of_that_code()
    {
        // A row whose code differs from that of its message class would be filed under a number
        // its packet does not carry. Comparing the distinct codes with the row count then rules
        // out two rows sharing one code.
        Assert.All(ResponseWrapper.Rows, row =>
        {
            Assert.True(row.HasHandler, row.ToString());
            Assert.Equal(row.Code, row.MessageCode);
        });
        Assert.Equal(ResponseWrapper.Rows.Count, ResponseWrapper.Rows.Select(r => r.Code).Distinct().Count());
    }

    [Fact]
    public void Listeners_see_each_message_after_its_handler_and_can_be_removed()
    {
        var seen = new List<int>();
        // The sum shows the order: the handler has already stored 10 when the listener adds the
        // message's 10, giving 20. A listener called before the handler would record 10.
        Action<NotifyCurrency> listener = n => seen.Add(UserData.Instance.Currency.SC + n.SC);
        Wrapper.AddCallback(6101, listener);

        Deliver(new NotifyCurrency { SC = 10 });
        Wrapper.RemoveCallback(6101, listener);
        // Sent after the removal, so a second entry in seen would mean the listener was still
        // attached.
        Deliver(new NotifyCurrency { SC = 20 });

        Assert.Equal([20], seen);
        Assert.Equal(0, Wrapper.CallbackCount(6101));
    }
}
