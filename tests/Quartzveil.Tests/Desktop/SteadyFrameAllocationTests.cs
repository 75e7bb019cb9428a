using Quartzveil.Desktop;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>
/// A frame in which nothing changes feeds the collector nothing: the room's frame loop, the draw order, the
/// fingerprint, the cameras, taps and the audio update, headless; in a real window also drawing and reading input.
/// </summary>
[Collection(NativeWindowCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const int SteadyFrames = 300;

    [Fact]
    public void A_steady_frame_of_the_room_allocates_nothing_headless()
    {
        using var game = new ShippedGame("main");
        var cameras = new List<Camera>();
        var box = Letterbox.Fit(540, 960);
        void Frame()
        {
            // A pointer moving over the view without a press still hit-tests nothing new and must cost nothing.
            game.Runtime.Step(1f / 60f, InputSnapshot.None);
            var order = game.Runtime.DrawOrder();
            Camera.Active(game.Runtime, cameras);
            _ = HashCode.Combine(SceneFingerprint.Of(order, box, 540, 960), CameraView.Fingerprint(cameras));
            _ = game.Runtime.HitTest(new System.Numerics.Vector2(450, 800));
        }

        Assert.Equal(0, AllocatedOver(Frame));
    }

    [WindowFact]
    public void A_steady_frame_in_the_window_allocates_nothing()
    {
        using var game = new ShippedGame("main");
        using var window = GameWindow.Open(game.Runtime.Log, paced: false, (540, 960));
        void Frame()
        {
            window.UpdateScreenFacts(game.Runtime.System);
            game.Runtime.Step(1f / 60f, window.ReadInput());
            window.Present(game.Runtime);
        }

        // Until every picture of the view, and of where it leads, is on the GPU the frames are not steady yet.
        for (var i = 0; i < 2000 && !(window.PicturesSettled && window.TextureUse.Textures > 0); i++)
        {
            Frame();
            Thread.Sleep(2);
        }

        Frame();
        Assert.True(window.PicturesSettled, "the pictures never settled");
        Assert.Equal(0, AllocatedOver(Frame));
    }

    /// <summary>Bytes this thread allocated over the steady frames, after as many to settle first.</summary>
    private static long AllocatedOver(Action frame)
    {
        for (var i = 0; i < SteadyFrames; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < SteadyFrames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
