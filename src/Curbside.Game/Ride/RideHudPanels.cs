using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;

namespace Curbside.Game.Ride;

/// <summary>
/// The ride screen's pieces, one record each with its builder; <see cref="RideHud.Build"/> puts them together.
/// Every ride panel is a dialog a little below the middle that answers Enter (and the pad's left face button) with
/// its main button.
/// </summary>
public static class RideHudPanels
{
    public static DialogLayout Dialog(string title, string body, float height, params ButtonLayout[] buttons) => new(title)
    {
        Body = body, Buttons = buttons, Place = Place.Centre(540f, height, 0f, -50f), PadConfirm = GamepadButton.West, PadBack = null,
    };

    public static ButtonLayout Ok(Theme t, string text = "OK") =>
        new(text) { Role = ButtonRole.Confirm, Style = ButtonStyle.Primary, Pad = GamepadButton.West, Prompt = t.Prompt(Key.Enter, GamepadButton.West) };

    public static ButtonLayout Buy(Theme t, string text) =>
        new(text) { Role = ButtonRole.Confirm, Style = ButtonStyle.Confirm, Prompt = t.Prompt(Key.Enter, GamepadButton.West) };
}

/// <summary>What the driving layer fills (the on-screen controls, hidden together by the ride) and the ride's own
/// tools beside them: the horn and reset buttons, under the object the ride hides its extra controls by.</summary>
public sealed record RideControls(SceneObject Driving, SceneObject Extra, Button Horn, Button Reset)
{
    public static RideControls Build(ScreenKit k, SceneObject root, IReadOnlyList<Key> bound)
    {
        var t = k.Theme;
        var driving = k.Scene.CreateObject("Driving controls", root);
        var extra = k.Scene.CreateObject("Bus stop items", root, RideTags.ExtraControls);
        var tools = DrivingLayout.Default;
        ButtonLayout Tool(string text, int row, Key key) => new(text)
        {
            Place = tools.Tool(row), Style = ButtonStyle.Quiet, Prompt = Theme.KeyName(key), Focusable = false, FontSize = t.SmallSize,
        };
        var reset = k.Button(extra, Tool("RESET", 1, bound[KeyBindings.Reset]));
        var horn = k.Button(extra, Tool("HORN", 2, bound[KeyBindings.Horn]));
        return new RideControls(driving, extra, horn, reset);
    }
}

/// <summary>The top bar: gauges and the workday on the left, store, wallet and pause on the right, and the ride clock
/// under the middle of the top edge (hidden between rides).</summary>
public sealed record RideTopBar(
    SceneObject Bar,
    GaugeHandle Fuel,
    GaugeHandle Condition,
    Label Day,
    Label RidesToday,
    Label Target,
    SceneObject Clock,
    Label Minutes,
    Label Seconds,
    Label Wallet,
    Button Store,
    Button Pause)
{
    public static RideTopBar Build(ScreenKit k, SceneObject root)
    {
        var t = k.Theme;
        // Two strips in the top corners, each no wider than it needs, so both fit side by side in the 853 units a
        // 16:9 window holds at the largest UI size; the ride clock hangs under the middle of the top edge.
        var bar = k.Area(root, "Top bar");
        var workday = k.Panel(bar, new PanelLayout(Place.At(Anchors.TopLeft, 8f, -8f, 430f, 64f)) { Color = t.Strip, Name = "Workday strip" }).Object;
        var purse = k.Panel(bar, new PanelLayout(Place.At(Anchors.TopRight, -8f, -8f, 404f, 64f)) { Color = t.Strip, Name = "Wallet strip" }).Object;
        var fuel = k.Gauge(workday, new GaugeLayout("FUEL", Place.At(Anchors.TopLeft, 10f, -6f, 180f, 24f), Color.Hex(0xf39c12)) { Value = "100 %" });
        var condition = k.Gauge(workday, new GaugeLayout("TRUCK", Place.At(Anchors.TopLeft, 10f, -34f, 180f, 24f), Color.Hex(0x2ecc71)) { Value = "100 %" });
        LabelLayout Caption(string text, float x, float width) =>
            new(text, Place.At(Anchors.Left, x, 0f, width, 30f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right };
        LabelLayout Figure(string text, float x, float width, TextAlignment align) =>
            new(text, Place.At(Anchors.Left, x, 0f, width, 40f)) { Size = t.HeadingSize, Alignment = align };
        k.Label(workday, Caption("DAY", 196f, 44f));
        var day = k.Label(workday, Figure("0", 244f, 44f, TextAlignment.Left) with { Name = "Day" });
        k.Label(workday, Caption("RIDES", 290f, 56f));
        var ridesToday = k.Label(workday, Figure("0", 350f, 30f, TextAlignment.Right) with { Name = "Rides today" });
        k.Label(workday, Figure("/", 380f, 14f, TextAlignment.Center) with { Name = "Of" });
        var target = k.Label(workday, Figure("2", 394f, 32f, TextAlignment.Left) with { Name = "Target" });

        var clock = k.Panel(bar, new PanelLayout(Place.At(Anchors.Top, 0f, -80f, 210f, 54f)) { Color = Color.Hex(0x0b0e14, 0.85f), Name = "Ride timer" }).Object;
        k.Label(clock, new LabelLayout("RIDE TIME", Place.At(Anchors.Left, 10f, 0f, 70f, 40f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Left, Wrap = true });
        var minutes = k.Label(clock, new LabelLayout("00", Place.At(Anchors.Left, 88f, 0f, 50f, 44f)) { Size = t.TitleSize, Color = t.Money, Alignment = TextAlignment.Right, Name = "Minutes" });
        k.Label(clock, new LabelLayout(":", Place.At(Anchors.Left, 138f, 0f, 14f, 44f)) { Size = t.TitleSize, Color = t.Money, Name = "Colon" });
        var seconds = k.Label(clock, new LabelLayout("00", Place.At(Anchors.Left, 152f, 0f, 50f, 44f)) { Size = t.TitleSize, Color = t.Money, Alignment = TextAlignment.Left, Name = "Seconds" });
        clock.SetOn(false);

        var store = k.Button(purse, new ButtonLayout("STORE") { Place = Place.At(Anchors.Right, -292f, 0f, 104f, 44f), Hotkey = Key.B, Focusable = false, FontSize = t.SmallSize });
        k.Label(purse, new LabelLayout("COINS", Place.At(Anchors.Right, -232f, 0f, 54f, 30f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right });
        var wallet = k.Label(purse, new LabelLayout("0", Place.At(Anchors.Right, -132f, 0f, 96f, 40f)) { Size = t.HeadingSize, Color = t.Money, Alignment = TextAlignment.Right, Name = "Wallet" });
        var pause = k.Button(purse, new ButtonLayout("PAUSE") { Place = Place.At(Anchors.Right, -8f, 0f, 116f, 48f), Prompt = Theme.KeyName(Key.Escape), Focusable = false, FontSize = t.SmallSize });
        return new RideTopBar(bar, fuel, condition, day, ridesToday, target, clock, minutes, seconds, wallet, store, pause);
    }
}

/// <summary>The frames the scene fills with its maps: the corner map below the bar on the left, the turn hint under
/// it, and the large map over the view (hidden until asked for).</summary>
public sealed record RideMaps(Picture Corner, Picture Large, Label RouteHint)
{
    public static RideMaps Build(ScreenKit k, SceneObject root)
    {
        var t = k.Theme;
        var corner = k.Picture(root, new PictureLayout(Place.At(Anchors.TopLeft, 20f, -76f, 180f, 180f)) { Color = Color.Hex(0x10141c, 0.78f), Corner = 10f, Name = "City map" });
        var routeHint = k.Label(root, new LabelLayout("", Place.At(Anchors.TopLeft, 20f, -262f, 180f, 30f)) { Size = t.BodySize, Color = Color.Hex(0xffe14d), Name = "Route hint" });
        routeHint.Object.SetOn(false);
        // The large map lies over the view but under every panel, as wide as a dialog so it clears the pedals. At
        // large UI sizes it takes the player's size as far as the window's height under the top bar allows (the
        // bar's strips reach 72 units down), and presses still reach the pedals through it.
        var large = k.Picture(root, new PictureLayout(Place.Centre(540f, 540f, 0f, -20f).Shrinking(8f, top: 78f)) { Color = Color.Hex(0x10141c, 0.92f), Corner = 10f, Name = "Large map" });
        k.Label(large.Object, new LabelLayout("City map   [M] close   [N] turn the corner map", Place.At(Anchors.Top, 0f, -6f, 520f, 28f))
        {
            Size = t.SmallSize, Color = t.TextDim, Name = "Large map title",
        });
        large.Object.SetOn(false);
        return new RideMaps(corner, large, routeHint);
    }
}

/// <summary>What comes and goes over the view: the passenger's faces beside the map ([0] usual, [1] upset), the red
/// flash of a hit, the three count-down digits and the bag-loading line.</summary>
public sealed record RideOverlays(List<SceneObject> Faces, SceneObject HitFlash, List<SceneObject> CountDown, SceneObject LoadingBags)
{
    public static RideOverlays Build(ScreenKit k, SceneObject root)
    {
        var t = k.Theme;
        var faceFrame = k.Panel(root, new PanelLayout(Place.At(Anchors.TopLeft, 210f, -76f, 64f, 64f)) { Color = t.Strip, Name = "Passenger mood" }).Object;
        var usual = k.Picture(faceFrame, new PictureLayout(Place.Centre(52f, 52f)) { Sprite = FaceSprites.Usual, Name = "Usual face" }).Object;
        var upset = k.Picture(faceFrame, new PictureLayout(Place.Centre(52f, 52f)) { Sprite = FaceSprites.Upset, Name = "Upset face" }).Object;
        upset.SetOn(false);

        var flash = k.Picture(root, new PictureLayout(Place.Whole) { Color = Color.Red.WithAlpha(0.25f), Name = "Hit flash" }).Object;
        flash.SetOn(false);

        var countDown = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var digit = k.Label(root, new LabelLayout((3 - i).ToString(CultureInfo.InvariantCulture), Place.Centre(200f, 150f, 0f, 70f))
            {
                Size = t.HugeSize, Color = t.Money, Name = "Count " + (3 - i),
            }).Object;
            digit.SetOn(false);
            countDown.Add(digit);
        }
        var loadingBags = k.Label(root, new LabelLayout("Loading the bags...", Place.Centre(500f, 44f, 0f, -40f)) { Size = t.HeadingSize, Name = "Loading bags" }).Object;
        loadingBags.SetOn(false);
        return new RideOverlays([usual, upset], flash, countDown, loadingBags);
    }
}

/// <summary>The incoming call (a notice: the truck can still be driven while the phone rings) and the message once
/// it is accepted; on the very first ride that message explains the map and the beams and offers the relaxed ride
/// clock with a second button.</summary>
public sealed record RideCall(DialogHandle Notice, DialogHandle Accepted, Button? RelaxedClock)
{
    public Button Accept => Notice.Buttons[0];
    public Button Reject => Notice.Buttons[1];
    public Button CloseMessage => Accepted.Buttons[0];

    public static RideCall Build(ScreenKit k, SceneObject root, bool firstRide)
    {
        var t = k.Theme;
        // The call rings in the lane between the passenger's face (top left, under the corner strip) and the tool
        // column (top right): at a large UI size the notice shrinks to that lane rather than lie over either.
        var lane = k.Area(root, "Call lane", Place.Between(Anchors.Top, -68f, 194f, left: 274f, right: 170f));
        var notice = k.Dialog(lane, RideHudPanels.Dialog("Ride request!", "A passenger in this block needs a ride.", 190f,
            RideHudPanels.Buy(t, "Accept"),
            new ButtonLayout("Reject  -100") { Role = ButtonRole.Back, Style = ButtonStyle.Danger }) with
        {
            // Escape must not cost 100 coins.
            Blocking = false, EscapeGoesBack = false, BodyLines = 1, Place = Place.At(Anchors.Top, 0f, -12f, 480f, 170f), Name = "Incoming call",
        });
        // OK keeps the standard ride clock; later rides get the short message.
        var accepted = firstRide
            ? k.Dialog(root, RideHudPanels.Dialog("Your first ride",
                "Follow the yellow line on the corner map and the arrow over the truck; the hint under the map names the next turn. "
                + "Green beam: your passenger, stop inside it for the count-down. Amber beam: the drop-off, reach it before the ride clock runs out.",
                // Backspace picks the relaxed clock, as it works a ride panel's second button; Escape does not.
                320f, RideHudPanels.Ok(t), new ButtonLayout("Relaxed clock") { Role = ButtonRole.Back }) with { BodyLines = 5, EscapeGoesBack = false, Name = "First ride" })
            : k.Dialog(root, RideHudPanels.Dialog("Call accepted", "Follow the arrow and the map to the green beam, then stop inside it until the count-down ends.", 230f, RideHudPanels.Ok(t)));
        if (firstRide)
            k.Label(accepted.Content, new LabelLayout("Ride clock: OK keeps the standard one. Relaxed gives more time and no fine (Settings can change it).", Place.Whole)
            {
                Size = t.SmallSize, Color = t.Money, Wrap = true, Name = "Ride clock choice",
            });
        return new RideCall(notice, accepted, firstRide ? accepted.Buttons[1] : null);
    }
}

/// <summary>The ride-complete panel and its six figures.</summary>
public sealed record RideCompletePanel(DialogHandle Dialog, Label Fare, Label TimeLimit, Label Bonus, Label TimeLeft, Label Tip, Label Total)
{
    public Button Close => Dialog.Buttons[0];

    public static RideCompletePanel Build(ScreenKit k, SceneObject root)
    {
        var t = k.Theme;
        var dialog = k.Dialog(root, RideHudPanels.Dialog("Ride complete", "The passenger paid. Next call in 10 s.", 320f, RideHudPanels.Ok(t, "Continue")));
        var figures = k.Grid(dialog.Content, new GridLayout(Place.Whole with { Fill = false, Size = dialog.Content.Get<Picture>()!.Size }, 2, 3) { Gap = 8f, Name = "Figures" });
        Label Row(int cell, string caption, Color? colour = null)
        {
            var o = figures.Cells[cell];
            k.Label(o, new LabelLayout(caption, Place.At(Anchors.Left, 8f, 0f, 120f, 32f)) { Color = t.TextDim, Alignment = TextAlignment.Left });
            return k.Label(o, new LabelLayout("0", Place.At(Anchors.Right, -8f, 0f, 110f, 32f)) { Size = t.HeadingSize, Color = colour, Alignment = TextAlignment.Right, Name = caption });
        }
        var fare = Row(0, "Fare");
        var timeLimit = Row(1, "Time limit");
        var bonus = Row(2, "Bonus");
        var timeLeft = Row(3, "Time left");
        var tip = Row(4, "Tip");
        var total = Row(5, "Total", t.Money);
        return new RideCompletePanel(dialog, fare, timeLimit, bonus, timeLeft, tip, total);
    }
}

/// <summary>The fine of a ride that ran out of time.</summary>
public sealed record FinePanel(DialogHandle Dialog, Label Amount)
{
    public Button Close => Dialog.Buttons[0];

    public static FinePanel Build(ScreenKit k, SceneObject root)
    {
        var t = k.Theme;
        var dialog = k.Dialog(root, RideHudPanels.Dialog("Out of time!", "Out of time: the passenger got out. Fine:", 270f, RideHudPanels.Ok(t)));
        var amount = k.Label(dialog.Content, new LabelLayout("100", Place.Whole) { Size = t.TitleSize * 1.3f, Color = t.Bad, Name = "Fine amount" });
        return new FinePanel(dialog, amount);
    }
}

/// <summary>The workday's target met.</summary>
public sealed record DayDonePanel(DialogHandle Dialog)
{
    public Button Close => Dialog.Buttons[0];

    public static DayDonePanel Build(ScreenKit k, SceneObject root) =>
        new(k.Dialog(root, RideHudPanels.Dialog("Day target met!", "Bonus +200 coins. A new workday begins.", 230f, RideHudPanels.Ok(k.Theme))));
}

/// <summary>A truck panel: out of fuel or wrecked, with the purchase that mends it and a close button (the player
/// may look for a pick-up on the road instead).</summary>
public sealed record TruckPanel(DialogHandle Dialog)
{
    public Button Buy => Dialog.Buttons[0];
    public Button Close => Dialog.Buttons[1];

    public static TruckPanel Build(ScreenKit k, SceneObject root, string title, string body, string buy) =>
        new(k.Dialog(root, RideHudPanels.Dialog(title, body, 300f, RideHudPanels.Buy(k.Theme, buy), new ButtonLayout("Close") { Role = ButtonRole.Back })));
}

/// <summary>The store: fuel and repair for coins, with the wallet's figure.</summary>
public sealed record StorePanel(DialogHandle Dialog, Label Wallet)
{
    public Button BuyFuel => Dialog.Buttons[0];
    public Button BuyRepair => Dialog.Buttons[1];
    public Button Close => Dialog.Buttons[2];

    public static StorePanel Build(ScreenKit k, SceneObject root, RideTuning tuning)
    {
        var t = k.Theme;
        var dialog = k.Dialog(root, RideHudPanels.Dialog("Store", "Top up the truck; prices come out of the wallet.", 280f,
            new ButtonLayout($"Fuel  -{tuning.RefuelPrice}") { Style = ButtonStyle.Confirm },
            new ButtonLayout($"Repair  -{tuning.RepairPrice}") { Style = ButtonStyle.Confirm },
            new ButtonLayout("Close") { Role = ButtonRole.Back, Prompt = t.Prompt(Key.Backspace) }) with { EscapeGoesBack = true });
        k.Label(dialog.Content, new LabelLayout("WALLET", Place.At(Anchors.Center, -60f, 0f, 100f, 40f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right });
        var wallet = k.Label(dialog.Content, new LabelLayout("0", Place.At(Anchors.Center, 60f, 0f, 120f, 40f)) { Size = t.HeadingSize, Color = t.Money, Alignment = TextAlignment.Left, Name = "Coins" });
        return new StorePanel(dialog, wallet);
    }
}

/// <summary>Closing the window with a passenger aboard asks first, as the menu's Quit does.</summary>
public sealed record RideQuitPanel(DialogHandle Dialog)
{
    public Button Quit => Dialog.Buttons[0];
    public Button Stay => Dialog.Buttons[1];

    public static RideQuitPanel Build(ScreenKit k, SceneObject root) =>
        new(k.Dialog(root, RideHudPanels.Dialog("Quit mid-ride?", "Your passenger is still aboard and this ride is lost if you quit; your coins are saved.", 260f,
            new ButtonLayout("Quit") { Role = ButtonRole.Confirm, Style = ButtonStyle.Danger, Prompt = Theme.KeyName(Key.Enter) },
            new ButtonLayout("Stay") { Role = ButtonRole.Back, Style = ButtonStyle.Primary, Prompt = Theme.KeyName(Key.Escape) }) with { Name = "Quit mid-ride" }));
}

/// <summary>The pause menu with the wallet's total.</summary>
public sealed record RidePausePanel(DialogHandle Dialog, Label Score)
{
    public Button Resume => Dialog.Buttons[0];
    public Button Retry => Dialog.Buttons[1];
    public Button Exit => Dialog.Buttons[2];

    public static RidePausePanel Build(ScreenKit k, SceneObject root, bool menuExists)
    {
        var t = k.Theme;
        var dialog = k.Dialog(root, RideHudPanels.Dialog("Paused", "The ride waits for you.", 280f,
            new ButtonLayout("Resume") { Role = ButtonRole.Back, Style = ButtonStyle.Primary, Prompt = Theme.KeyName(Key.Escape) },
            // The HUD takes no arrow-key focus (the arrows drive), so these two need keys of their own; R as in the
            // level mode's pause, Q as the main menu's Quit.
            new ButtonLayout("Retry") { Hotkey = Key.R },
            // Until the game has its menu, leaving the ride quits.
            new ButtonLayout(menuExists ? "Menu" : "Quit") { Hotkey = Key.Q }) with { Name = "Pause menu" });
        var score = k.Label(dialog.Content, new LabelLayout("", Place.Whole) { Size = t.HeadingSize, Color = t.Money, Name = "Score" });
        return new RidePausePanel(dialog, score);
    }
}
