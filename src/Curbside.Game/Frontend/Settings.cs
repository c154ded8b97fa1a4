using System.Collections;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>
/// The settings panel: ambient sound, full sea shading and the colour grade as toggles (each stored 0.3 s after it
/// changes), the graphics quality (applied at once) and the resolution (stored and shown; the driving scenes apply
/// it).
/// </summary>
public sealed class Settings : Component
{
    public Toggle AmbientSound = null!;
    public Toggle Sea = null!;
    public Toggle amplifyColor = null!;
    public Label resolutionState = null!;
    public Label qualityState = null!;

    protected override void OnStarted()
    {
        AmbientSound.IsOn = Store.ReadFlag(StoreKeys.AmbientSound);
        Sea.IsOn = Store.ReadFlag(StoreKeys.Sea);
        amplifyColor.IsOn = Store.ReadFlag(StoreKeys.AmplifyColor);

        ShowQuality(Store.ReadInt(StoreKeys.Quality));

        var resolution = Store.ReadInt(StoreKeys.Resolution);
        if (resolution == 0)
        {
            resolution = RenderResolutions.Default;
            Store.WriteInt(StoreKeys.Resolution, resolution);
        }
        ShowResolution(resolution);
    }

    public void Set_AmbientSound() => StartNamedRoutine(AmbiantSound_Save());
    public void Set_Sea() => StartNamedRoutine(Sea_Save());
    public void amplifyColor_Sea() => StartNamedRoutine(amplifyColor_Save());

    public IEnumerator AmbiantSound_Save() => SaveLater(AmbientSound, StoreKeys.AmbientSound);
    public IEnumerator Sea_Save() => SaveLater(Sea, StoreKeys.Sea);

    public IEnumerator amplifyColor_Save()
    {
        yield return SaveLater(amplifyColor, StoreKeys.AmplifyColor);
        // Our renderer has the colour grade: show what the switch says.
        Runtime.Graphics.Settings.ColorGrading = Store.ReadFlag(StoreKeys.AmplifyColor);
    }

    private IEnumerator SaveLater(Toggle toggle, string key)
    {
        yield return Wait.Seconds(0.3f);
        Store.WriteFlag(key, toggle.IsOn);
    }

    public void SetQualityLevel(int id)
    {
        Store.WriteInt(StoreKeys.Quality, id);
        GraphicsQuality.Apply(Runtime.Graphics.Settings, id);
        ShowQuality(id);
    }

    public void SetResolution(int id)
    {
        Store.WriteInt(StoreKeys.Resolution, id);
        ShowResolution(id);
    }

    // A number the settings never store leaves the label as it is.
    private void ShowQuality(int id)
    {
        if (GraphicsQuality.NameOf(id) is { } name) qualityState.Text = name;
    }

    private void ShowResolution(int id)
    {
        if (RenderResolutions.Find(id) is { } choice) resolutionState.Text = choice.Name;
    }
}
