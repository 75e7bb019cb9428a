using Quartzveil.Desktop;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>
/// A walk through every view of the room in the real window gives every pixel buffer back: once the pictures
/// are settled none is out, whatever was made ahead, dropped or replaced on the way.
/// </summary>
[Collection(NativeWindowCollection.Name)]
public sealed class PixelBufferWalkTests
{
    [WindowFact]
    public void After_a_walk_through_every_view_every_buffer_is_back_once_the_pictures_are_settled()
    {
        using var game = new ShippedGame("main");
        var log = game.Runtime.Log;
        var renderer = GameWindow.Renderer(log, (540, 960), SceneRenderer.DefaultBudgetBytes, game.Runtime);
        var pixels = renderer.Pixels;
        using (var window = GameWindow.Attach(log, paced: false, GameWindow.OpenNative(paced: false, (540, 960), fitted: false), renderer))
        {
            void Frame()
            {
                window.UpdateScreenFacts(game.Runtime.System);
                game.Runtime.Step(1f / 60f, window.ReadInput());
                window.Present(game.Runtime);
            }

            var hooks = new GameHooks();
            FrameManager? Manager() => game.Runtime.AllObjects().Select(o => o.GetComponent<FrameManager>()).FirstOrDefault(m => m is not null);
            var views = Manager()!.Views().Select(v => v.Name).ToList();
            // Two frames a view: most pictures are still on their way when the walk moves on. The walk ends
            // where a view leaves the room (the way out ends the game).
            foreach (var view in views.TakeWhile(_ => Manager() is not null))
            {
                hooks.Goto(game.Runtime, view);
                Frame();
                Frame();
            }

            for (var i = 0; i < 4000 && !window.PicturesSettled; i++)
            {
                Frame();
                Thread.Sleep(1);
            }

            Assert.True(window.PicturesSettled, "the pictures never settled");
            Assert.Equal(0, pixels.Outstanding);
            Assert.True(pixels.Made > 0, "no picture came from the pool");
            Assert.True(pixels.KeptBytes <= pixels.KeepBytes);

            // The room again from its start, the first views long pushed out of the budget: the window closes with
            // their pictures still on their way.
            using var again = new ShippedGame("main");
            foreach (var view in views.Take(8))
            {
                hooks.Goto(again.Runtime, view);
                window.Present(again.Runtime);
            }
        }

        Assert.Equal(0, pixels.Outstanding);
    }
}
