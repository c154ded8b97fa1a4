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
        AmbientSound.IsOn = Store.ReadInt(StoreKeys.AmbientSound) == 3;
        Sea.IsOn = Store.ReadInt(StoreKeys.Sea) == 3;
        amplifyColor.IsOn = Store.ReadInt(StoreKeys.AmplifyColor) == 3;

        if (Store.ReadInt(StoreKeys.Quality) == 0) qualityState.Text = "Fastest";
        if (Store.ReadInt(StoreKeys.Quality) == 3) qualityState.Text = "Good";
        if (Store.ReadInt(StoreKeys.Quality) == 5) qualityState.Text = "Fantastic";

        var resolution = Store.ReadInt(StoreKeys.Resolution);
        if (resolution == 0)
        {
            Store.WriteInt(StoreKeys.Resolution, 720);
            resolutionState.Text = "720P";
        }
        else
        {
            ShowResolution(resolution);
        }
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
        Runtime.Graphics.Settings.ColorGrading = Store.ReadInt(StoreKeys.AmplifyColor) == 3;
    }

    private IEnumerator SaveLater(Toggle toggle, string key)
    {
        yield return Wait.Seconds(0.3f);
        Store.WriteInt(key, toggle.IsOn ? 3 : 0);
    }

    public void SetQualityLevel(int id)
    {
        Store.WriteInt(StoreKeys.Quality, id);
        GraphicsQuality.Apply(Runtime.Graphics.Settings, id);
        if (id == 5) qualityState.Text = "Fantastic";
        else if (id == 3) qualityState.Text = "Good";
        else if (id == 0) qualityState.Text = "Fastest";
    }

    public void SetResolution(int id)
    {
        Store.WriteInt(StoreKeys.Resolution, id);
        ShowResolution(id);
    }

    private void ShowResolution(int id)
    {
        if (id == 1080) resolutionState.Text = "1080P";
        else if (id == 720) resolutionState.Text = "720P";
        else if (id == 506) resolutionState.Text = "506";
    }
}
