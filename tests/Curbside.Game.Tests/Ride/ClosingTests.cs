/*
 * Checks how the ride answers a close request and a direct quit. CloseRequested returns true when
 * the window may close; with a passenger aboard it returns false, opens the QuitAsk dialog and
 * stops the clock until a button is clicked.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests.Ride;

/// <summary>The window's close button during a ride, and a signal.</summary>
public class ClosingTests
{
    private static readonly System.Numerics.Vector3 Start = RideWorld.BlockCenter('B') + new System.Numerics.Vector3(0f, 0f, 35f);

    [Fact]
    public void Closing_with_a_passenger_aboard_asks_first_and_Stay_plays_on_while_Quit_quits()
    {
        using var w = RideWorld.Create(Start).Settled();
        var app = w.Runtime.App;
        // No passenger yet: the window just closes.
        Assert.True(app.CloseRequested());
        Assert.False(w.Hud.QuitAsk.Dialog.IsOn);

        w.AcceptNextCall();
        w.PickUpPassenger();
        Assert.True(w.Progress.PassengerAboard);
        Assert.False(app.CloseRequested());
        Assert.True(w.Hud.QuitAsk.Dialog.IsOn);
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);
        w.Click(w.Hud.QuitAsk.Stay);
        Assert.False(w.Hud.QuitAsk.Dialog.IsOn);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        Assert.False(app.QuitRequested);

        // Stay dismissed just that one request, so closing again asks again, which brings back the
        // dialog whose Quit button is needed here.
        Assert.False(app.CloseRequested());
        w.Click(w.Hud.QuitAsk.Quit);
        Assert.True(app.QuitRequested);
    }

    [Fact]
    public void A_signal_mid_ride_quits_at_once_without_asking()
    {
        using var w = RideWorld.Create(Start).Settled();
        w.AcceptNextCall();
        w.PickUpPassenger();
        // Quit does not go through CloseRequested, so the passenger aboard makes no difference and
        // no dialog opens.
        w.Runtime.App.Quit(); // what SIGTERM calls
        Assert.True(w.Runtime.App.QuitRequested);
        Assert.False(w.Hud.QuitAsk.Dialog.IsOn);
    }
}
