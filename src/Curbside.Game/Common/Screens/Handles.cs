using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Common.Screens;

/// <summary>A screen's root: the canvas everything of the screen is built under.</summary>
public sealed record ScreenHandle(SceneObject Object, Canvas Canvas);

/// <summary>A panel: its object (shown and hidden with SetOn), its background, its title, and its stack entry when it
/// is a notice or a dialog.</summary>
public sealed record PanelHandle(SceneObject Object, Picture Back, Label? Title, ModalPanel? Modal)
{
    public bool IsOn => Object.IsOn;
    public void Show() => Object.SetOn(true);
    public void Hide() => Object.SetOn(false);
}

/// <summary>Equal cells, row by row from the top-left; put widgets into a cell with <see cref="Place.Whole"/>.</summary>
public sealed record GridHandle(SceneObject Object, int Columns, IReadOnlyList<SceneObject> Cells)
{
    public SceneObject this[int column, int row] => Cells[row * Columns + column];
}

public sealed record SliderHandle(SceneObject Object, Label Caption, Slider Slider, Label Value);

public sealed record GaugeHandle(SceneObject Object, Picture Back, Picture Fill, Label Caption, Label Value);

public sealed record ListHandle(SceneObject Object, IReadOnlyList<Button> Items, ListSelection Selection);

/// <summary>A dialog: the panel (its object is what shows and hides it), its texts, the area between them and the
/// buttons, and the buttons in the order they were given.</summary>
public sealed record DialogHandle(PanelHandle Panel, Label? Body, SceneObject Content, IReadOnlyList<Button> Buttons)
{
    public SceneObject Object => Panel.Object;
    public ModalPanel Modal => Panel.Modal!;
    public Label Title => Panel.Title!;
    public bool IsOn => Panel.IsOn;
}

/// <summary>A loading cover: its own screen, the panel that is shown and hidden, its text and its bar (if it has one).</summary>
public sealed record LoadingScreen(ScreenHandle Screen, PanelHandle Panel, Label Text, Slider? Bar)
{
    public SceneObject Object => Panel.Object;
}
