using System.Diagnostics;
using Quartzveil.Desktop;
using Quartzveil.Engine;
using Quartzveil.Game;
using Raylib_cs;

namespace Quartzveil.Tests;

/// <summary>
/// What the shipped room's look-ahead leaves on the GPU, on fake textures and real rasterising (at a small window, so
/// the pictures are quick to make): what a tap on the shown view leads to, and the walls, whatever else comes.
/// </summary>
public sealed class ResidentPicturesTests : IDisposable
{
    private static readonly Letterbox Box = Letterbox.Fit(180, 320);
    private static readonly string[] Walls = ["/Views/north/N", "/Views/east/E", "/Views/south/S", "/Views/west/W"];

    private readonly ShippedGame game = new("main");
    private readonly HashSet<uint> live = [];
    private uint nextId = 1;

    public void Dispose() => game.Dispose();

    private SceneRenderer Renderer(long budgetBytes) =>
        new(game.Runtime.Log, budgetBytes, (image, row, rows) =>
        {
            if (TextureUpload.IsClear(image, row, rows)) return default;
            live.Add(nextId);
            return new Texture2D { Id = nextId++, Width = image.Width, Height = rows };
        }, t => Assert.True(live.Remove(t.Id), $"texture {t.Id} let go of twice"));

    [Fact]
    public void After_the_look_ahead_has_had_its_frames_everything_a_tap_can_lead_to_is_uploaded()
    {
        using var renderer = Renderer(SceneRenderer.DefaultBudgetBytes);
        Settle(renderer);

        var leads = game.Runtime.DrawOrder()
            .SelectMany(o => o.Components.OfType<ILeadsTo>())
            .SelectMany(l => l.Destinations())
            .Where(d => !d.ActiveInHierarchy)
            .Distinct()
            .ToList();
        Assert.Contains(game["/Views/north/Blueprint"], leads);
        var missing = leads.SelectMany(Showing).Where(o => !renderer.IsResident(o, Box)).Select(o => o.Path).ToList();
        Assert.True(missing.Count == 0, "not uploaded: " + string.Join(", ", missing));
        Assert.Equal(0, renderer.PlannedMissing);

        // So the tap's own frame has every picture of where it leads, at its exact size, without waiting.
        game.Tap("/Views/north/N/Blueprint");
        renderer.BeginFrame();
        Assert.True(renderer.Prepare(game.Runtime.DrawOrder(), Box, game.Runtime.Scenes.SpritePath, exact: true));
    }

    // A remark's words go on the shared caption strip, which the look-ahead sees shown with its present text only.
    [Theory]
    [InlineData("E", "/Views/east/E/Screen")]
    [InlineData("E", "/Views/east/E/Plug")]
    public void A_remark_tapped_on_the_shown_view_has_its_words_uploaded_before_the_tap(string view, string spot)
    {
        using var renderer = Renderer(SceneRenderer.DefaultBudgetBytes);
        new GameHooks().Goto(game.Runtime, view);
        game.Frames();
        Settle(renderer);

        game.Tap(spot);
        Assert.True(game["/Caption"].ActiveInHierarchy, spot + " said nothing");
        renderer.BeginFrame();
        Assert.True(renderer.Prepare(game.Runtime.DrawOrder(), Box, game.Runtime.Scenes.SpritePath, exact: true));
    }

    [Fact]
    public void The_walls_stay_uploaded_however_far_the_player_goes_and_whatever_the_budget()
    {
        // A budget far below one view: everything else is let go of as soon as it is not drawn.
        using var renderer = Renderer(budgetBytes: 1);
        Settle(renderer);
        var walls = Walls.SelectMany(w => Showing(game[w])).ToList();
        Assert.All(walls, o => Assert.True(renderer.IsResident(o, Box), o.Path + " is not uploaded"));

        var hooks = new GameHooks();
        foreach (var view in new[] { "Blueprint", "ClockFace", "Desk", "Shelf", "Kobako", "Bench", "RedBox", "Aquarium" })
        {
            hooks.Goto(game.Runtime, view);
            game.Frames();
            Settle(renderer, () => Assert.All(walls, o => Assert.True(renderer.IsResident(o, Box), $"{o.Path} went at {view}")));
        }

        // The budget did bite: the views left behind went.
        Assert.False(renderer.IsResident(game["/Views/north/Blueprint"], Box));
    }

    // Frames until every picture asked for, now or ahead, is on the GPU; each frame checks what it is given.
    private void Settle(SceneRenderer renderer, Action? eachFrame = null)
    {
        var order = game.Runtime.DrawOrder();
        var spritePath = game.Runtime.Scenes.SpritePath;
        var waited = Stopwatch.StartNew();
        for (var settled = false; !settled;)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(2), "the pictures never settled");
            renderer.BeginFrame();
            var ready = renderer.Prepare(order, Box, spritePath);
            renderer.PlanAhead(game.Runtime, Box, spritePath);
            renderer.EndFrame(Stopwatch.GetTimestamp());
            settled = ready && renderer.Idle;
            eachFrame?.Invoke();
            if (!settled) Thread.Sleep(1);
        }
    }

    // An object and what shows of it once it is shown: the children whose own flags are on, all the way down.
    private static IEnumerable<SceneObject> Showing(SceneObject o) =>
        o.Children.Where(c => c.ActiveSelf).SelectMany(Showing).Prepend(o);
}
