namespace Quartzveil.SoundGen;

internal sealed record Sound(string File, Func<double[]> Make, double PeakDb, bool Loops = false);

/// <summary>Every file the game loads, under the name the scenes use for it.</summary>
internal static class Catalogue
{
    // Effects near full scale; music 5 dB further down so a pickup or a buzzer always cuts through it.
    private const double Effect = -3;
    private const double Background = -8;

    // Move plays on every single step around the room, so it is a quiet whoosh, not a full-level one.
    private const double Quiet = -9;

    public static readonly IReadOnlyList<Sound> All =
    [
        new("Button.wav", Effects.Button, Effect),
        new("Get.wav", Effects.Get, Effect),
        new("ItemSelect.wav", Effects.ItemSelect, Effect),
        new("KeyOpen.wav", Effects.KeyOpen, Effect),
        new("Fall.wav", Effects.Fall, Effect),
        new("Slash.wav", Effects.Slash, Effect),
        new("Screw.wav", Effects.Screw, Effect),
        new("Weeen.wav", Effects.Weeen, Effect),
        new("Switch.wav", Effects.Switch, Effect),
        new("Bomb_Long.wav", Effects.Bomb_Long, Effect),
        new("Move.wav", Effects.Move, Quiet),
        new("Dial.wav", Effects.Dial, Effect),
        new("OK.wav", Effects.OK, Effect),
        new("NG.wav", Effects.NG, Effect),
        new("Open.wav", Effects.Open, Effect),
        new("Locked.wav", Effects.Locked, Effect),
        new("Place.wav", Effects.Place, Effect),
        new("Drawer.wav", Effects.Drawer, Effect),
        new("Curtain.wav", Effects.Curtain, Effect),
        new("Lever.wav", Effects.Lever, Effect),
        new("Projector.wav", Effects.Projector, Effect),
        new("Cuckoo.wav", Effects.Cuckoo, Effect),
        new("Bubble.wav", Effects.Bubble, Effect),
        new("Defuse.wav", Effects.Defuse, Effect),
        new("DoorOpen.wav", Effects.DoorOpen, Effect),
        new("Fanfare.wav", Effects.Fanfare, Effect),
        new("bgm-main.wav", Music.MainScene, Background, Loops: true),
        new("bgm-title.wav", Music.TitleScene, Background, Loops: true),
        new("bgm-ed.wav", Music.EdScene, Background, Loops: true),
    ];
}
