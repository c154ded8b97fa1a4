using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Common.Screens;

/// <summary>Which item of a kit list is selected: the selected button is lit in the selection colour. Clicking an item
/// selects it; <see cref="Changed"/> fires when the selection changes, from a click or from code.</summary>
public sealed class ListSelection : Component
{
    public List<Button> Items = [];
    public Color Normal;
    public Color Chosen;

    public int Selected { get; private set; } = -1;

    public event Action<int>? Changed;

    public void Select(int index)
    {
        if (index < 0 || index >= Items.Count || index == Selected) return;
        Selected = index;
        Paint();
        Changed?.Invoke(index);
    }

    /// <summary>Shows <paramref name="index"/> as selected without telling anyone (the stored value on opening).</summary>
    public void Show(int index)
    {
        Selected = index >= 0 && index < Items.Count ? index : -1;
        Paint();
    }

    private void Paint()
    {
        for (var i = 0; i < Items.Count; i++)
        {
            Items[i].Color = i == Selected ? Chosen : Normal;
            Items[i].Lit = i == Selected;
        }
    }
}
