using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Common.Screens;

/// <summary>
/// Builds the pieces every screen is made of, in the shared <see cref="Theme"/>: screen, panel, see-through area,
/// title, grid / row / column, label, button with its key prompt, toggle, slider, gauge, progress bar, picture, list
/// with selection, dialog and loading cover; and it gives a screen's buttons their click sound.
/// Each builder takes its layout as data (a <see cref="Place"/> or a layout record) and returns the widget or a typed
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
///     var menu = kit.Dialog(parent, new DialogLayout("Paused")
///     {
///         Buttons = [new ButtonLayout("Resume") { Role = ButtonRole.Back, Style = ButtonStyle.Primary },
///                    new ButtonLayout("Menu")],
///     });
///     var score = kit.Label(menu.Content, new LabelLayout("", Place.Whole) { Size = kit.Theme.HeadingSize });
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
    public PanelHandle Panel(SceneObject parent, PanelLayout layout)
    {
        SceneObject root;
        SceneObject boxObject;
        if (layout.Kind == PanelKind.Dialog)
        {
            root = Scene.CreateObject(layout.Name, parent);
            root.Add(new Picture { Stretch = true, Color = Theme.Scrim });
            boxObject = Scene.CreateObject(layout.Name + " box", root);
        }
        else
        {
            root = boxObject = Scene.CreateObject(layout.Name, parent);
        }
        var back = boxObject.Add(new Picture
        {
            Color = layout.Color ?? (layout.Kind == PanelKind.Notice ? Theme.Notice : Theme.Panel),
            CornerRadius = Theme.Corner,
        });
        layout.Place.ApplyTo(back);
        if (layout.Kind != PanelKind.Plain)
        {
            // A panel on top must stay whole however large the player's UI size: it alone shrinks to the window.
            back.ShrinkToFit = true;
            back.FitMargin = Theme.Gap;
        }
        Label? title = null;
        if (layout.Title is { } t)
        {
            title = Title(boxObject, t, Place.At(Anchors.Top, 0f, -Theme.Padding * 0.6f, back.Size.X - Theme.Padding * 2f, Theme.TitleSize * 1.3f));
        }
        ModalPanel? modal = null;
        if (layout.Kind != PanelKind.Plain)
        {
            modal = root.Add(new ModalPanel { Blocking = layout.Kind == PanelKind.Dialog });
            root.SetOn(layout.Open);
        }
        return new PanelHandle(root, back, title, modal);
    }

    public Label Title(SceneObject parent, string text, Place place) =>
        Label(parent, new LabelLayout(text, place) { Size = Theme.TitleSize, Name = "Title" });

    public Label Label(SceneObject parent, LabelLayout layout)
    {
        var label = Scene.CreateObject(layout.Name.Length > 0 ? layout.Name : layout.Text, parent).Add(new Label
        {
            Text = layout.Text,
            FontSize = layout.Size ?? Theme.BodySize,
            Color = layout.Color ?? Theme.Text,
            Alignment = layout.Alignment,
            WordWrap = layout.Wrap,
        });
        layout.Place.ApplyTo(label);
        return label;
    }

    /// <summary>Equal cells with the theme's gap between them, row by row from the top-left.</summary>
    public GridHandle Grid(SceneObject parent, GridLayout layout)
    {
        var obj = Scene.CreateObject(layout.Name, parent);
        var area = obj.Add(new Picture { Color = Color.Clear, ReceivesPointer = false });
        layout.Place.ApplyTo(area);
        var gap = layout.Gap ?? Theme.Gap;
        var columns = Math.Max(1, layout.Columns);
        var rows = Math.Max(1, layout.Rows);
        var size = layout.Place.Fill ? Vector2.Zero : layout.Place.Size;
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
        Grid(parent, new GridLayout(place, count, 1) { Name = name });

    public GridHandle Column(SceneObject parent, Place place, int count, string name = "Column") =>
        Grid(parent, new GridLayout(place, 1, count) { Name = name });

    /// <summary>A button in its style, its key prompt drawn at its right end.</summary>
    public Button Button(SceneObject parent, ButtonLayout layout)
    {
        var button = Scene.CreateObject(layout.Name.Length > 0 ? layout.Name : layout.Text, parent).Add(new Button
        {
            Text = layout.Text,
            Color = Theme.ColorOf(layout.Style),
            TextColor = Theme.Text,
            FontSize = layout.FontSize ?? Theme.ButtonFont,
            Hotkey = layout.Hotkey,
            PadButton = layout.Pad,
            Prompt = layout.Prompt ?? PromptOf(layout),
            Focusable = layout.Focusable,
            CornerRadius = layout.Corner ?? Theme.Corner * 0.8f,
        });
        (layout.Place ?? Place.Centre(Theme.ButtonSize.X, Theme.ButtonSize.Y)).ApplyTo(button);
        if (layout.Icon is { } icon)
        {
            var side = MathF.Min(button.Size.X, button.Size.Y) * 0.62f;
            Picture(button.Object, new PictureLayout(Place.Centre(side, side)) { Sprite = icon, Name = "Icon" });
        }
        return button;
    }

    private string PromptOf(ButtonLayout layout)
    {
        if (layout.Hotkey != Key.None || layout.Pad is not null) return Theme.Prompt(layout.Hotkey, layout.Pad);
        return layout.Role switch
        {
            ButtonRole.Confirm => Theme.KeyName(Key.Enter),
            ButtonRole.Back => Theme.KeyName(Key.Backspace),
            _ => "",
        };
    }

    public Toggle Toggle(SceneObject parent, ToggleLayout layout)
    {
        var toggle = Scene.CreateObject(layout.Name.Length > 0 ? layout.Name : layout.Text, parent).Add(new Toggle
        {
            Text = layout.Text,
            FontSize = Theme.BodySize,
            Color = Theme.Track,
            CheckColor = Theme.Confirm,
            TextColor = Theme.Text,
            Hotkey = layout.Hotkey,
        });
        toggle.IsOn = layout.On;
        layout.Place.ApplyTo(toggle);
        return toggle;
    }

    /// <summary>A caption on the left, the slider, and its value on the right (the caller writes the value text).</summary>
    public SliderHandle Slider(SceneObject parent, SliderLayout layout)
    {
        var obj = Scene.CreateObject(layout.Name.Length > 0 ? layout.Name : layout.Caption, parent);
        var area = obj.Add(new Picture { Color = Color.Clear, ReceivesPointer = false });
        layout.Place.ApplyTo(area);
        const float valueWidth = 70f;
        var h = layout.Place.Size.Y;
        var caption = Label(obj, new LabelLayout(layout.Caption, Place.At(Anchors.Left, 0f, 0f, layout.CaptionWidth, h)) { Alignment = TextAlignment.Left });
        var slider = Scene.CreateObject("Slider", obj).Add(new Slider
        {
            Min = layout.Min,
            Max = layout.Max,
            WholeNumbers = layout.WholeNumbers,
            Color = Theme.Track,
            FillColor = Theme.Primary,
            HandleColor = Theme.Text,
        });
        slider.Value = layout.Value;
        Place.At(Anchors.Left, layout.CaptionWidth + Theme.Gap, 0f, layout.Place.Size.X - layout.CaptionWidth - valueWidth - Theme.Gap * 2f, h * 0.6f).ApplyTo(slider);
        var value = Label(obj, new LabelLayout("", Place.At(Anchors.Right, 0f, 0f, valueWidth, h)) { Alignment = TextAlignment.Right, Name = "Value" });
        return new SliderHandle(obj, caption, slider, value);
    }

    /// <summary>A bar filled from the left, its caption at the left end and its value at the right, over the fill.</summary>
    public GaugeHandle Gauge(SceneObject parent, GaugeLayout layout)
    {
        var obj = Scene.CreateObject(layout.Name.Length > 0 ? layout.Name : layout.Caption, parent);
        var back = obj.Add(new Picture { Color = Theme.Track, CornerRadius = layout.Place.Size.Y * 0.3f, ReceivesPointer = false });
        layout.Place.ApplyTo(back);
        var fill = Scene.CreateObject("Fill", obj).Add(new Picture
        {
            Stretch = true,
            Color = layout.Color,
            FillMethod = FillMethod.Horizontal,
            CornerRadius = layout.Place.Size.Y * 0.3f,
            ReceivesPointer = false,
        });
        fill.Fill = layout.Fill;
        var h = layout.Place.Size.Y;
        var w = layout.Place.Size.X * 0.5f;
        var caption = Label(obj, new LabelLayout(layout.Caption, Place.At(Anchors.Left, 10f, 0f, w, h)) { Size = Theme.CaptionSize, Alignment = TextAlignment.Left, Name = "Caption" });
        var value = Label(obj, new LabelLayout(layout.Value, Place.At(Anchors.Right, -10f, 0f, w, h)) { Size = Theme.SmallSize, Alignment = TextAlignment.Right, Name = "Value" });
        return new GaugeHandle(obj, back, fill, caption, value);
    }

    public Picture Picture(SceneObject parent, PictureLayout layout)
    {
        var picture = Scene.CreateObject(layout.Name, parent).Add(new Picture
        {
            Sprite = layout.Sprite,
            Color = layout.Color,
            CornerRadius = layout.Corner,
            ReceivesPointer = layout.TakesPointer,
        });
        layout.Place.ApplyTo(picture);
        return picture;
    }

    /// <summary>One button per item in a column (or a row); the selected one is lit. Clicking selects.</summary>
    public ListHandle List(SceneObject parent, ListLayout layout)
    {
        var n = Math.Max(1, layout.Items.Count);
        var grid = Grid(parent, new GridLayout(layout.Place, layout.Across ? n : 1, layout.Across ? 1 : n) { Gap = layout.Gap, Name = layout.Name });
        var selection = grid.Object.Add(new ListSelection { Normal = Theme.Secondary, Chosen = Theme.Selected });
        var items = new Button[layout.Items.Count];
        for (var i = 0; i < items.Length; i++)
        {
            var index = i;
            items[i] = Button(grid.Cells[i], new ButtonLayout(layout.Items[i]) { Place = Place.Whole, FontSize = layout.FontSize });
            items[i].Clicked += () => selection.Select(index);
            selection.Items.Add(items[i]);
        }
        selection.Show(layout.Selected);
        return new ListHandle(grid.Object, items, selection);
    }

    /// <summary>
    /// A stacked panel: the title at the top, the body text under it, the content area in the middle, and the
    /// buttons spread along the bottom. The first button with the confirm role is pressed by Enter, the first with the
    /// back role by Backspace (and Escape when the layout says so).
    /// </summary>
    public DialogHandle Dialog(SceneObject parent, DialogLayout layout)
    {
        var place = layout.Place ?? Place.Centre(Theme.DialogSize.X, Theme.DialogSize.Y);
        var panel = Panel(parent, new PanelLayout(place)
        {
            Kind = layout.Blocking ? PanelKind.Dialog : PanelKind.Notice,
            Title = layout.Title,
            Name = layout.Name.Length > 0 ? layout.Name : layout.Title,
        });
        var box = panel.Back.Object;
        var size = place.Size;
        var pad = Theme.Padding;
        var top = pad * 0.6f + Theme.TitleSize * 1.3f;
        Label? body = null;
        if (layout.Body is { } text)
        {
            var bodyHeight = Theme.BodySize * (1.3f * Math.Max(1, layout.BodyLines));
            body = Label(box, new LabelLayout(text, Place.At(Anchors.Top, 0f, -top, size.X - pad * 2f, bodyHeight))
            {
                Color = Theme.TextDim, Wrap = true, Name = "Body",
            });
            top += bodyHeight;
        }
        var buttonsHeight = layout.Buttons.Count > 0 ? Theme.ButtonSize.Y + pad : pad * 0.5f;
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

        var buttons = new Button[layout.Buttons.Count];
        if (buttons.Length > 0)
        {
            var row = Row(box, Place.At(Anchors.Bottom, 0f, pad, size.X - pad * 2f, Theme.ButtonSize.Y), buttons.Length, "Buttons");
            for (var i = 0; i < buttons.Length; i++)
            {
                var b = layout.Buttons[i];
                buttons[i] = Button(row.Cells[i], b with { Place = b.Place ?? Place.Whole });
                if (b.Role == ButtonRole.Confirm) panel.Modal!.Confirm ??= buttons[i];
                if (b.Role == ButtonRole.Back) panel.Modal!.Back ??= buttons[i];
            }
        }
        panel.Modal!.EscapeGoesBack = layout.EscapeGoesBack;
        panel.Modal.PadConfirm = layout.PadConfirm;
        panel.Modal.PadBack = layout.PadBack;
        return new DialogHandle(panel, body, content, buttons);
    }

    /// <summary>A see-through container: it places what is built in it and lets the pointer through.</summary>
    public SceneObject Area(SceneObject parent, string name, Place? place = null)
    {
        var obj = Scene.CreateObject(name, parent);
        var picture = obj.Add(new Picture { Color = Color.Clear, ReceivesPointer = false });
        (place ?? Place.Whole).ApplyTo(picture);
        return obj;
    }

    /// <summary>
    /// An area the size of the reference window, centred, for a screen composed from edge to edge: where a large UI
    /// size leaves the window too few units for it, the whole composition shrinks instead of its corners meeting.
    /// Its dialogs belong on the screen itself, so they dim the whole window.
    /// </summary>
    public SceneObject Frame(SceneObject screen, string name = "Frame") =>
        Area(screen, name, Place.Centre(Canvas.DefaultReference.X, Canvas.DefaultReference.Y).Shrinking());

    public Slider ProgressBar(SceneObject parent, ProgressBarLayout layout)
    {
        var bar = Scene.CreateObject(layout.Name, parent).Add(new Slider
        {
            Interactable = false,
            Focusable = false,
            Color = Theme.Track,
            FillColor = layout.Color ?? Theme.Good,
            HandleColor = Color.Clear,
        });
        layout.Place.ApplyTo(bar);
        return bar;
    }

    /// <summary>The cover of a scene change, on a screen of its own over the scene's others; it takes the pointer.</summary>
    public LoadingScreen LoadingScreen(LoadingScreenLayout layout)
    {
        var screen = Screen(layout.Name, layout.SortOrder);
        var panel = Panel(screen.Object, new PanelLayout(Place.Whole) { Color = Color.Hex(0x0b0e14), Name = "Loading" });
        // Square: it fills the window, and rounded corners would show the scene behind.
        panel.Back.CornerRadius = 0f;
        if (layout.Title is { } title) Title(panel.Object, title, Place.Centre(600f, 60f, 0f, 70f));
        var text = Label(panel.Object, new LabelLayout(layout.Text, Place.Centre(600f, 50f, 0f, 20f)) { Size = Theme.HeadingSize, Name = "Loading text" });
        var bar = layout.Bar ? ProgressBar(panel.Object, new ProgressBarLayout(Place.Centre(600f, 18f, 0f, -30f))) : null;
        panel.Object.SetOn(layout.Open);
        return new LoadingScreen(screen, panel, text, bar);
    }

    /// <summary>
    /// Plays <paramref name="click"/> on every button under <paramref name="root"/> as the screen stands, but for the
    /// <paramref name="silent"/> ones (a button held down, like a horn, has a sound of its own).
    /// </summary>
    public void AddClickSound(SceneObject root, Action click, params Button[] silent)
    {
        var buttons = new List<Button>();
        root.GetAllInChildren(buttons);
        foreach (var b in buttons)
        {
            if (Array.IndexOf(silent, b) < 0) b.Clicked += click;
        }
    }
}
