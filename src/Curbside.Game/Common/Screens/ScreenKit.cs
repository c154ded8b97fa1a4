using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Common.Screens;

/// <summary>
/// Builds the pieces every screen is made of, in the shared <see cref="Theme"/>: screen, panel, title, grid / row /
/// column, label, button with its key prompt, toggle, slider, gauge, picture, list with selection, and dialog.
/// Each builder takes its layout as data (a <see cref="Place"/> or a spec record) and returns the widget or a typed
/// handle record holding every widget a caller touches.
/// </summary>
/// <remarks>
/// How a new screen is made:
/// <code>
/// // 1. A record of what its callers touch.
/// public sealed record PauseScreen(DialogHandle Menu, Label Score, Button Resume, Button Exit);
///
/// // 2. One builder: layout as data, built once, returns the record.
/// public static PauseScreen Build(ScreenKit kit, SceneObject parent)
/// {
///     var menu = kit.Dialog(parent, new DialogSpec("Paused")
///     {
///         Buttons = [new ButtonSpec("Resume") { Role = ButtonRole.Back, Style = ButtonStyle.Primary },
///                    new ButtonSpec("Menu")],
///     });
///     var score = kit.Label(menu.Content, new LabelSpec("", Place.Whole) { Size = kit.Theme.HeadingSize });
///     return new PauseScreen(menu, score, menu.Buttons[0], menu.Buttons[1]);
/// }
///
/// // 3. The scene wires the record to its components: components get the widgets as fields.
/// var screen = kit.Screen("HUD");
/// var pause = PauseScreen.Build(kit, screen.Object);
/// pause.Resume.Clicked += pauseMen.Resume;
/// </code>
/// Nothing finds a widget by its name and nothing moves or re-captions a widget after its builder: change the data
/// and build again. Show and hide panels with SetOn on their object; notices and dialogs stack on their own (the
/// one opened last draws on top and takes Enter, Backspace and, with a blocking dialog, every press).
/// </remarks>
public sealed class ScreenKit
{
    public ScreenKit(Scene scene, Theme? theme = null)
    {
        Scene = scene;
        Theme = theme ?? Theme.Default;
    }

    public Scene Scene { get; }
    public Theme Theme { get; }

    /// <summary>A canvas: the root of a screen. Turn <paramref name="navigation"/> off where arrow keys drive.</summary>
    public ScreenHandle Screen(string name, int sortOrder = 0, bool navigation = true)
    {
        var obj = Scene.CreateObject(name);
        var canvas = obj.Add(new Canvas { SortOrder = sortOrder, Navigation = navigation });
        return new ScreenHandle(obj, canvas);
    }

    /// <summary>A rectangle with an optional title along its top. Notices and dialogs stack (see <see cref="PanelKind"/>)
    /// and are built hidden; a dialog's object is the dimmed layer over the whole window, its box inside.</summary>
    public PanelHandle Panel(SceneObject parent, PanelSpec spec)
    {
        SceneObject root;
        SceneObject boxObject;
        if (spec.Kind == PanelKind.Dialog)
        {
            root = Scene.CreateObject(spec.Name, parent);
            root.Add(new Picture { Stretch = true, Color = Theme.Scrim });
            boxObject = Scene.CreateObject(spec.Name + " box", root);
        }
        else
        {
            root = boxObject = Scene.CreateObject(spec.Name, parent);
        }
        var back = boxObject.Add(new Picture
        {
            Color = spec.Color ?? (spec.Kind == PanelKind.Notice ? Theme.Notice : Theme.Panel),
            CornerRadius = Theme.Corner,
        });
        spec.Place.ApplyTo(back);
        Label? title = null;
        if (spec.Title is { } t)
        {
            title = Title(boxObject, t, Place.At(Anchors.Top, 0f, -Theme.Padding * 0.6f, back.Size.X - Theme.Padding * 2f, Theme.TitleSize * 1.3f));
        }
        ModalPanel? modal = null;
        if (spec.Kind != PanelKind.Plain)
        {
            modal = root.Add(new ModalPanel { Blocking = spec.Kind == PanelKind.Dialog });
            root.SetOn(spec.Open);
        }
        return new PanelHandle(root, back, title, modal);
    }

    public Label Title(SceneObject parent, string text, Place place) =>
        Label(parent, new LabelSpec(text, place) { Size = Theme.TitleSize, Name = "Title" });

    public Label Label(SceneObject parent, LabelSpec spec)
    {
        var label = Scene.CreateObject(spec.Name.Length > 0 ? spec.Name : spec.Text, parent).Add(new Label
        {
            Text = spec.Text,
            FontSize = spec.Size ?? Theme.BodySize,
            Color = spec.Color ?? Theme.Text,
            Alignment = spec.Alignment,
            WordWrap = spec.Wrap,
        });
        spec.Place.ApplyTo(label);
        return label;
    }

    /// <summary>Equal cells with the theme's gap between them, row by row from the top-left.</summary>
    public GridHandle Grid(SceneObject parent, GridSpec spec)
    {
        var obj = Scene.CreateObject(spec.Name, parent);
        var area = obj.Add(new Picture { Color = Color.Clear, ReceivesPointer = false });
        spec.Place.ApplyTo(area);
        var gap = spec.Gap ?? Theme.Gap;
        var columns = Math.Max(1, spec.Columns);
        var rows = Math.Max(1, spec.Rows);
        var size = spec.Place.Fill ? Vector2.Zero : spec.Place.Size;
        var cell = new Vector2((size.X - gap * (columns - 1)) / columns, (size.Y - gap * (rows - 1)) / rows);
        var cells = new SceneObject[columns * rows];
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
        {
            var o = Scene.CreateObject($"Cell {c},{r}", obj);
            o.Add(new Picture
            {
                Color = Color.Clear,
                ReceivesPointer = false,
                Anchor = Anchors.TopLeft,
                Pivot = Anchors.TopLeft,
                Offset = new Vector2(c * (cell.X + gap), -r * (cell.Y + gap)),
                Size = cell,
            });
            cells[r * columns + c] = o;
        }
        return new GridHandle(obj, columns, cells);
    }

    public GridHandle Row(SceneObject parent, Place place, int count, string name = "Row") =>
        Grid(parent, new GridSpec(place, count, 1) { Name = name });

    public GridHandle Column(SceneObject parent, Place place, int count, string name = "Column") =>
        Grid(parent, new GridSpec(place, 1, count) { Name = name });

    /// <summary>A button in its style, its key prompt drawn at its right end.</summary>
    public Button Button(SceneObject parent, ButtonSpec spec)
    {
        var button = Scene.CreateObject(spec.Name.Length > 0 ? spec.Name : spec.Text, parent).Add(new Button
        {
            Text = spec.Text,
            Color = Theme.ColorOf(spec.Style),
            TextColor = Theme.Text,
            FontSize = spec.FontSize ?? Theme.ButtonFont,
            Hotkey = spec.Hotkey,
            PadButton = spec.Pad,
            Prompt = spec.Prompt ?? PromptOf(spec),
            Focusable = spec.Focusable,
            CornerRadius = Theme.Corner * 0.8f,
        });
        (spec.Place ?? Place.Centre(Theme.ButtonSize.X, Theme.ButtonSize.Y)).ApplyTo(button);
        if (spec.Icon is { } icon)
        {
            var side = MathF.Min(button.Size.X, button.Size.Y) * 0.62f;
            Picture(button.Object, new PictureSpec(Place.Centre(side, side)) { Sprite = icon, Name = "Icon" });
        }
        return button;
    }

    private string PromptOf(ButtonSpec spec)
    {
        if (spec.Hotkey != Key.None || spec.Pad is not null) return Theme.Prompt(spec.Hotkey, spec.Pad);
        return spec.Role switch
        {
            ButtonRole.Confirm => Theme.KeyName(Key.Enter),
            ButtonRole.Back => Theme.KeyName(Key.Backspace),
            _ => "",
        };
    }

    public Toggle Toggle(SceneObject parent, ToggleSpec spec)
    {
        var toggle = Scene.CreateObject(spec.Name.Length > 0 ? spec.Name : spec.Text, parent).Add(new Toggle
        {
            Text = spec.Text,
            FontSize = Theme.BodySize,
            Color = Theme.Track,
            CheckColor = Theme.Confirm,
            TextColor = Theme.Text,
            Hotkey = spec.Hotkey,
        });
        toggle.IsOn = spec.On;
        spec.Place.ApplyTo(toggle);
        return toggle;
    }

    /// <summary>A caption on the left, the slider, and its value on the right (the caller writes the value text).</summary>
    public SliderHandle Slider(SceneObject parent, SliderSpec spec)
    {
        var obj = Scene.CreateObject(spec.Name.Length > 0 ? spec.Name : spec.Caption, parent);
        var area = obj.Add(new Picture { Color = Color.Clear, ReceivesPointer = false });
        spec.Place.ApplyTo(area);
        const float valueWidth = 70f;
        var h = spec.Place.Size.Y;
        var caption = Label(obj, new LabelSpec(spec.Caption, Place.At(Anchors.Left, 0f, 0f, spec.CaptionWidth, h)) { Alignment = TextAlignment.Left });
        var slider = Scene.CreateObject("Slider", obj).Add(new Slider
        {
            Min = spec.Min,
            Max = spec.Max,
            WholeNumbers = spec.WholeNumbers,
            Color = Theme.Track,
            FillColor = Theme.Primary,
            HandleColor = Theme.Text,
        });
        slider.Value = spec.Value;
        Place.At(Anchors.Left, spec.CaptionWidth + Theme.Gap, 0f, spec.Place.Size.X - spec.CaptionWidth - valueWidth - Theme.Gap * 2f, h * 0.6f).ApplyTo(slider);
        var value = Label(obj, new LabelSpec("", Place.At(Anchors.Right, 0f, 0f, valueWidth, h)) { Alignment = TextAlignment.Right, Name = "Value" });
        return new SliderHandle(obj, caption, slider, value);
    }

    /// <summary>A bar filled from the left, its caption at the left end and its value at the right, over the fill.</summary>
    public GaugeHandle Gauge(SceneObject parent, GaugeSpec spec)
    {
        var obj = Scene.CreateObject(spec.Name.Length > 0 ? spec.Name : spec.Caption, parent);
        var back = obj.Add(new Picture { Color = Theme.Track, CornerRadius = spec.Place.Size.Y * 0.3f, ReceivesPointer = false });
        spec.Place.ApplyTo(back);
        var fill = Scene.CreateObject("Fill", obj).Add(new Picture
        {
            Stretch = true,
            Color = spec.Color,
            FillMethod = FillMethod.Horizontal,
            CornerRadius = spec.Place.Size.Y * 0.3f,
            ReceivesPointer = false,
        });
        fill.Fill = spec.Fill;
        var h = spec.Place.Size.Y;
        var w = spec.Place.Size.X * 0.5f;
        var caption = Label(obj, new LabelSpec(spec.Caption, Place.At(Anchors.Left, 10f, 0f, w, h)) { Size = Theme.CaptionSize, Alignment = TextAlignment.Left, Name = "Caption" });
        var value = Label(obj, new LabelSpec(spec.Value, Place.At(Anchors.Right, -10f, 0f, w, h)) { Size = Theme.SmallSize, Alignment = TextAlignment.Right, Name = "Value" });
        return new GaugeHandle(obj, back, fill, caption, value);
    }

    public Picture Picture(SceneObject parent, PictureSpec spec)
    {
        var picture = Scene.CreateObject(spec.Name, parent).Add(new Picture
        {
            Sprite = spec.Sprite,
            Color = spec.Color,
            CornerRadius = spec.Corner,
            ReceivesPointer = spec.TakesPointer,
        });
        spec.Place.ApplyTo(picture);
        return picture;
    }

    /// <summary>One button per item in a column (or a row); the selected one is lit. Clicking selects.</summary>
    public ListHandle List(SceneObject parent, ListSpec spec)
    {
        var n = Math.Max(1, spec.Items.Count);
        var grid = Grid(parent, new GridSpec(spec.Place, spec.Across ? n : 1, spec.Across ? 1 : n) { Gap = spec.Gap, Name = spec.Name });
        var selection = grid.Object.Add(new ListSelection { Normal = Theme.Secondary, Chosen = Theme.Selected });
        var items = new Button[spec.Items.Count];
        for (var i = 0; i < items.Length; i++)
        {
            var index = i;
            items[i] = Button(grid.Cells[i], new ButtonSpec(spec.Items[i]) { Place = Place.Whole });
            items[i].Clicked += () => selection.Select(index);
            selection.Items.Add(items[i]);
        }
        selection.Show(spec.Selected);
        return new ListHandle(grid.Object, items, selection);
    }

    /// <summary>
    /// A stacked panel: the title at the top, the body text under it, the content area in the middle, and the
    /// buttons spread along the bottom. The first button with the confirm role is pressed by Enter, the first with the
    /// back role by Backspace (and Escape when the spec says so).
    /// </summary>
    public DialogHandle Dialog(SceneObject parent, DialogSpec spec)
    {
        var place = spec.Place ?? Place.Centre(Theme.DialogSize.X, Theme.DialogSize.Y);
        var panel = Panel(parent, new PanelSpec(place)
        {
            Kind = spec.Blocking ? PanelKind.Dialog : PanelKind.Notice,
            Title = spec.Title,
            Name = spec.Name.Length > 0 ? spec.Name : spec.Title,
        });
        var box = panel.Back.Object;
        var size = place.Size;
        var pad = Theme.Padding;
        var top = pad * 0.6f + Theme.TitleSize * 1.3f;
        Label? body = null;
        if (spec.Body is { } text)
        {
            var bodyHeight = Theme.BodySize * 2.6f;
            body = Label(box, new LabelSpec(text, Place.At(Anchors.Top, 0f, -top, size.X - pad * 2f, bodyHeight))
            {
                Color = Theme.TextDim, Wrap = true, Name = "Body",
            });
            top += bodyHeight;
        }
        var buttonsHeight = spec.Buttons.Count > 0 ? Theme.ButtonSize.Y + pad : pad * 0.5f;
        var content = Scene.CreateObject("Content", box);
        content.Add(new Picture
        {
            Color = Color.Clear,
            ReceivesPointer = false,
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            Offset = new Vector2(0f, -top),
            Size = new Vector2(size.X - pad * 2f, MathF.Max(0f, size.Y - top - buttonsHeight - Theme.Gap)),
        });

        var buttons = new Button[spec.Buttons.Count];
        if (buttons.Length > 0)
        {
            var row = Row(box, Place.At(Anchors.Bottom, 0f, pad, size.X - pad * 2f, Theme.ButtonSize.Y), buttons.Length, "Buttons");
            for (var i = 0; i < buttons.Length; i++)
            {
                var b = spec.Buttons[i];
                buttons[i] = Button(row.Cells[i], b with { Place = b.Place ?? Place.Whole });
                if (b.Role == ButtonRole.Confirm) panel.Modal!.Confirm ??= buttons[i];
                if (b.Role == ButtonRole.Back) panel.Modal!.Back ??= buttons[i];
            }
        }
        panel.Modal!.EscapeGoesBack = spec.EscapeGoesBack;
        panel.Modal.PadConfirm = spec.PadConfirm;
        panel.Modal.PadBack = spec.PadBack;
        return new DialogHandle(panel, body, content, buttons);
    }
}
