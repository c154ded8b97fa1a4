using Curbside.Engine;
using Curbside.Game.Common.Screens;

namespace Curbside.Game.Scenes;

/// <summary>
/// What a second copy of the game shows before it ends: the data folder is another copy's, so this one says so in a
/// dialog and leaves without touching it. Built in a runtime with no data folder of its own.
/// </summary>
public static class AlreadyRunningScene
{
    public const string Name = "AlreadyRunning";
    public const string Title = "Curbside is already running";

    public static void Build(Scene scene, string folder)
    {
        var kit = new ScreenKit(scene);
        var screen = kit.Screen("Already running");
        kit.Picture(screen.Object, new PictureLayout(Place.Whole) { Color = Color.Hex(0x141b2d), Name = "Backdrop" });
        var dialog = kit.Dialog(screen.Object, new DialogLayout(Title)
        {
            Body = $"Another copy is playing with the data folder {folder}. Close that copy first, or start this one with another --data-dir.",
            BodyLines = 4,
            Place = Place.Centre(kit.Theme.DialogSize.X * 1.25f, kit.Theme.DialogSize.Y),
            Buttons = [new ButtonLayout("OK") { Role = ButtonRole.Confirm, Style = ButtonStyle.Primary }],
        });
        dialog.Modal.Back = dialog.Buttons[0];
        dialog.Buttons[0].Clicked += scene.Runtime.App.Quit;
        dialog.Panel.Show();
    }
}
