/*
 * Attaches small listeners to ProtocolListenerCollecter and reads back, per protocol code, which
 * methods it holds and in what order. The collecter is called statically, while its registry
 * belongs to the runtime that each test instance creates first and disposes last. The nested
 * listeners differ only in the codes, orders and parameters of their attributed methods, so each
 * expected list follows from those attributes and from the order of the Attach calls.
 */
using Engine;
using Game.Net.Quelnet;

namespace Game.Tests.Net;

/// <summary>The listener registry, a runtime's: each test makes its own runtime, so it starts with an empty registry.</summary>
[Collection(EngineCollection.Name)]
public sealed class ListenerRegistryTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.CreateHeadless();

    private const int Code = 41001;
    private const int Other = 41002;

    /// <summary>
    /// Its handler is private, so finding it in the list also proves that non-public methods are
    /// registered.
    /// </summary>
    private sealed class Order5 : IListener
    {
        [ProtocolMethod(Code, (short)5)] private void On(TestNotice _) { }
    }

    private sealed class Order1 : IListener
    {
        [ProtocolMethod(Code, (short)1)] public void On(TestNotice _) { }
    }

    private sealed class Order3 : IListener
    {
        [ProtocolMethod(Code, (short)3)] public void On(TestNotice _) { }

        /// <summary>
        /// The flag true, in place of an order, is what the first test reads back as IsByPass.
        /// </summary>
        [ProtocolMethod(Other, true)] public void Raw(byte[] _, int __) { }
    }

    private sealed class TwoForOneCode : IListener
    {
        [ProtocolMethod(Other, (short)0)] public void First(TestNotice _) { }

        [ProtocolMethod(Other, (short)0)] public void Second(TestNotice _) { }
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Listeners_are_listed_by_ascending_order_and_equal_orders_keep_their_attach_order()
    {
        var five = new Order5();
        var one = new Order1();
        var threeA = new Order3();
        var threeB = new Order3();
        ProtocolListenerCollecter.Attach(five);
        ProtocolListenerCollecter.Attach(one);
        ProtocolListenerCollecter.Attach(threeA);
        ProtocolListenerCollecter.Attach(threeB);
        // Attaching the same instance again adds no fifth entry and leaves threeA ahead of threeB.
        ProtocolListenerCollecter.Attach(threeA);
        var forms = ProtocolListenerCollecter.GetMethodForms(Code)!;
        Assert.Equal(new IListener[] { one, threeA, threeB, five }, forms.Select(f => f.Listener));
        Assert.Equal(new short[] { 1, 3, 3, 5 }, forms.Select(f => f.Form.OrderByASC));
        Assert.False(forms[0].Form.IsByPass);
        // threeB also has an entry under Other, so the match by reference is what makes this a
        // single result.
        var raw = Assert.Single(ProtocolListenerCollecter.GetMethodForms(Other)!, f => ReferenceEquals(f.Listener, threeA));
        Assert.True(raw.Form.IsByPass);
        Assert.Equal(new[] { typeof(byte[]), typeof(int) }, raw.Form.ParamTypes);
        // Count is of codes, not listeners: four listeners are attached, but only under Code and
        // Other.
        Assert.Equal(2, ProtocolListenerCollecter.Count);

        // The answer is a copy: changing it changes nothing registered.
        forms.Clear();
        Assert.Equal(4, ProtocolListenerCollecter.GetMethodForms(Code)!.Count);
    }

    [Fact]
    public void A_listener_with_two_methods_for_one_code_keeps_the_first_and_the_last_detach_removes_the_code()
    {
        var twice = new TwoForOneCode();
        ProtocolListenerCollecter.Attach(twice);
        Assert.Equal(nameof(TwoForOneCode.First), Assert.Single(ProtocolListenerCollecter.GetMethodForms(Other)!).Form.Method.Name);

        var three = new Order3();
        ProtocolListenerCollecter.Attach(three);
        // Other is shared by both listeners and Code comes from three alone, which gives two.
        Assert.Equal(2, ProtocolListenerCollecter.Count);
        ProtocolListenerCollecter.Detach(twice);
        Assert.Same(three, Assert.Single(ProtocolListenerCollecter.GetMethodForms(Other)!).Listener);
        ProtocolListenerCollecter.Detach(three);
        Assert.Null(ProtocolListenerCollecter.GetMethodForms(Other));
        Assert.Null(ProtocolListenerCollecter.GetMethodForms(Code));
        Assert.Equal(0, ProtocolListenerCollecter.Count);
        // Detaching a listener that is already gone must not throw; an exception here is what
        // would fail the test.
        ProtocolListenerCollecter.Detach(three);
    }
}
