using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Common.Screens;
using Curbside.Game.Content;
using Curbside.Game.Frontend;

namespace Curbside.Game.Scenes;

/// <summary>
/// The first scene: the logo and the name over the night-blue backdrop for four seconds, then the main menu. It
/// carries the long-lived music object, which keeps the day rollover and the stored settings going from here on.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        LongLived.AddTo(scene);
        AdsSetup.AddManager(scene);

        var kit = new ScreenKit(scene);
        var screen = kit.Screen("Splash screen");
        kit.Picture(screen.Object, new PictureLayout(Place.Whole) { Color = Color.Hex(0x141b2d), Name = "Backdrop" });
        kit.Picture(screen.Object, new PictureLayout(Place.Centre(180f, 180f, 0f, 90f)) { Sprite = Pictures.Logo(), Name = "Logo" });
        kit.Label(screen.Object, new LabelLayout("CURBSIDE", Place.Centre(700f, 110f, 0f, -50f).Shrinking()) { Size = 88f, Color = Color.Hex(0xf4c430) });
        kit.Label(screen.Object, new LabelLayout("rides and deliveries across the city", Place.Centre(700f, 40f, 0f, -120f))
        {
            Size = kit.Theme.HeadingSize, Color = kit.Theme.TextDim,
        });
        var loading = kit.LoadingScreen(new LoadingScreenLayout());
        scene.CreateObject("Splash").Add(new SplachManager());
        scene.CreateObject("Scene loader").Add(new SceneLoader { Screen = loading.Object, Bar = loading.Bar });
        scene.CreateObject("Sting").Add(new SoundSource { Clip = SoundClip.Chord([392f, 523.25f, 659.25f], 1.2f, 0.35f, Waveform.Triangle, "sting"), PlayOnStart = true, IsMusic = true });
    }
}
