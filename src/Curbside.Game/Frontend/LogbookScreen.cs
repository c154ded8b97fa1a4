using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;

namespace Curbside.Game.Frontend;

/// <summary>What the logbook screen's callers touch.</summary>
public sealed record LogbookScreen(
    DialogHandle Dialog,
    Label Today,
    Label AllTime,
    ChartHandle Earnings,
    ChartHandle Balance,
    ListSelection Rides,
    IReadOnlyList<Button> RideRows,
    IReadOnlyList<Button> WatchButtons,
    Button Newer,
    Button Older,
    Label Page,
    ChartHandle Route,
    Label RouteCaption,
    Label EmptyNote,
    SceneObject Filled,
    Label ExportNote,
    Button Export,
    Button Close)
{
    /// <summary>Rides shown at once in the list; Newer and Older page through the last 50.</summary>
    public const int RowsShown = 5;
    public const int DaysShown = 14;
    public const int RidesKept = 50;

    /// <summary>
    /// The logbook as a dialog over <paramref name="root"/>: today's and all-time totals along the top, the earnings of
    /// the last workdays as bars and the balance as a line, the last rides as a list with the selected ride's way
    /// drawn small over the city's streets, and a note in place of all of it while the logbook is empty.
    /// </summary>
    public static LogbookScreen Build(ScreenKit kit, SceneObject root, IReadOnlyList<(Vector2 A, Vector2 B, float Width)> streets, Vector2 worldMin, Vector2 worldMax)
    {
        var t = kit.Theme;
        var dialog = kit.Dialog(root, new DialogLayout("Logbook")
        {
            // Low enough that its title clears the banner along the top of the menu, and small enough to be drawn
            // nearly at the player's largest UI size in the 853x480 units a 16:9 window then holds.
            Place = Place.Centre(900f, 490f, 0f, -20f),
            Buttons =
            [
                new ButtonLayout("Export") { Hotkey = Key.E },
                new ButtonLayout("Close") { Role = ButtonRole.Back },
            ],
            Name = "Logbook panel",
        });
        // The content area of a 900 x 490 dialog is about 856 x 340.
        const float width = 856f;
        const float half = (width - 16f) / 2f;
        var content = dialog.Content;
        var filled = kit.Scene.CreateObject("Logbook pages", content);
        filled.Add(new Picture { Color = Color.Clear, ReceivesPointer = false, Stretch = true });

        LabelLayout Line(float y) => new("", Place.At(Anchors.TopLeft, 0f, y, width, 26f)) { Size = t.BodySize, Alignment = TextAlignment.Left };
        var today = kit.Label(filled, Line(0f) with { Name = "Today" });
        var allTime = kit.Label(filled, Line(-28f) with { Name = "All time", Color = t.TextDim });

        var earnings = Chart.Build(kit, filled, new ChartLayout("Earnings per workday (last 14)", Place.At(Anchors.TopLeft, 0f, -58f, half, 136f))
        {
            Capacity = DaysShown, Name = "Earnings chart", EmptyText = "No workday yet",
        });
        var balance = Chart.Build(kit, filled, new ChartLayout("Wallet balance over the last entries", Place.At(Anchors.TopLeft, half + 16f, -58f, half, 136f))
        {
            Capacity = 60, Color = Color.Hex(0x4cc3ff), Name = "Balance chart", EmptyText = "No wallet entries yet",
        });

        // The last rides, a page at a time, each with a Watch button beside it when its replay is kept.
        var list = kit.Grid(filled, new GridLayout(Place.At(Anchors.TopLeft, 0f, -202f, 460f, 108f), 1, RowsShown) { Gap = 2f, Name = "Ride list" });
        var watchColumn = kit.Grid(filled, new GridLayout(Place.At(Anchors.TopLeft, 464f, -202f, 70f, 108f), 1, RowsShown) { Gap = 2f, Name = "Watch buttons" });
        var watch = new Button[RowsShown];
        var selection = list.Object.Add(new ListSelection { Normal = t.Quiet, Chosen = t.Selected });
        var rows = new Button[RowsShown];
        for (var i = 0; i < rows.Length; i++)
        {
            var index = i;
            rows[i] = kit.Button(list.Cells[i], new ButtonLayout("") { Place = Place.Whole, Style = ButtonStyle.Quiet, FontSize = t.SmallSize, Corner = 4f, Name = "Ride row " + i });
            rows[i].Clicked += () => selection.Select(index);
            selection.Items.Add(rows[i]);
            watch[i] = kit.Button(watchColumn.Cells[i], new ButtonLayout("Watch") { Place = Place.Whole, Style = ButtonStyle.Primary, FontSize = t.CaptionSize, Corner = 4f, Name = "Watch " + i });
            watch[i].Object.SetOn(false);
        }
        var paging = kit.Row(filled, Place.At(Anchors.TopLeft, 0f, -314f, 534f, 26f), 3, "Ride pages");
        var newer = kit.Button(paging.Cells[0], new ButtonLayout("Newer") { Place = Place.Whole, Hotkey = Key.PageUp, FontSize = t.SmallSize });
        var page = kit.Label(paging.Cells[1], new LabelLayout("", Place.Whole) { Size = t.SmallSize, Color = t.TextDim, Name = "Page" });
        var older = kit.Button(paging.Cells[2], new ButtonLayout("Older") { Place = Place.Whole, Hotkey = Key.PageDown, FontSize = t.SmallSize });

        var route = Chart.Build(kit, filled, new ChartLayout("Route", Place.At(Anchors.TopLeft, 546f, -202f, 310f, 138f))
        {
            Capacity = 160, Color = Color.Hex(0xffe14d), LineWidth = 3f, Name = "Route map", EmptyText = "No way recorded",
            WorldMin = worldMin, WorldMax = worldMax, Background = streets,
        });
        var routeCaption = kit.Label(route.Object, new LabelLayout("", Place.At(Anchors.TopRight, -12f, -4f, 230f, 30f))
        {
            Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right, Name = "Route caption",
        });

        var empty = kit.Label(content, new LabelLayout("The logbook is empty. Take a call in the city: every ride, its fare and its route are kept here.", Place.Centre(780f, 120f))
        {
            Size = t.HeadingSize, Color = t.TextDim, Wrap = true, Name = "Empty logbook",
        });
        empty.Object.SetOn(false);
        var exportNote = kit.Label(content, new LabelLayout("", Place.At(Anchors.BottomRight, 0f, -28f, 400f, 26f))
        {
            Size = t.CaptionSize, Color = t.Good, Alignment = TextAlignment.Right, Name = "Export note",
        });

        return new LogbookScreen(dialog, today, allTime, earnings, balance, selection, rows, watch, newer, older, page, route,
            routeCaption, empty, filled, exportNote, dialog.Buttons[0], dialog.Buttons[1]);
    }
}
