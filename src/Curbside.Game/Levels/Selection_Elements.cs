/*
 * Groups the selection screen's widget references in one plain object, with no behaviour of its
 * own.
 */
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Levels;

/// <summary>The widgets of the player selection.</summary>
public sealed class Selection_Elements
{
    /// <summary>
    /// `null!` only quiets the compiler: these fields stay null until assigned from outside.
    /// </summary>
    public SceneObject LoadingScreen = null!;
    public Slider FillBar = null!;
    public Picture Speed_Bar = null!;
    public Picture Handling_Bar = null!;
    public Picture Acceleration_Bar = null!;
    public Label InfoText = null!;
    public Button PlayBtn = null!;
    public SceneObject NextBtn = null!;
    public SceneObject PrevBtn = null!;
}
