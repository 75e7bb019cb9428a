using System.Diagnostics;
using System.Numerics;
using Quartzveil.Engine;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// Draws the scene tree, back to front, into the letterboxed canvas. Sprites and texts are rasterised with
/// Skia at the pixel size they take on screen, on the <see cref="RasterWorker"/>'s thread, and kept as
/// textures, so a frame only draws textured quads. Before a frame is drawn, <see cref="Prepare"/> tells whether
/// all of it is on the GPU; the window keeps the previous picture until it is, rather than wait on Skia.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // Beyond this a texture gets too big for some GPUs; larger draws stretch the largest texture instead.
    internal const int MaxTextureSide = 4096;
    private const long SweepEveryFrames = 60;
    private static readonly TimeSpan NoticeShownFor = TimeSpan.FromSeconds(12);

    // Outside a frame (waiting for the first pictures, a screenshot) a step of uploading ends within about this
    // long; a strip may start just before the time is up.
    private static readonly long UploadTicks = Stopwatch.Frequency * 6 / 10_000;

    // The frame's slot at 60 a second. Of what a frame leaves of it, uploads take a share: the rest is margin
    // for the sleep's wake-up and the window system, so that the next frame still starts on time.
    private static readonly long FrameTicks = Stopwatch.Frequency / 60;
    private const double SpareShare = 0.5;

    // What the sprite textures may take, in screens of the window's current size (a screen: the 900 × 1600 canvas
    // at the window's pixel size, four bytes a pixel). Measured over the whole room: the walls and the bar, which
    // stay resident, take about 13 screens (their overlays are drawn over the whole view, clear rows left out);
    // with a wall shown and all it leads to, the most a view needs is about 27. The rest is room for the views
    // just left, so that stepping back needs nothing made again.
    public const float BudgetScreens = 32f;

    // A full-view sprite is cut into at least this many strips: an overlay drawn over a whole view then leaves
    // out most of its rows, whatever the window's size (a strip that is all clear takes nothing).
    private const int SpriteStrips = 8;

    private readonly RasterSizer sizer = new();
    private readonly TextureCache<SpriteKey> sprites;
    private readonly TextureCache<TextKey> texts;
    private readonly RasterWorker worker;
    private readonly PixelPool pixels;
    private readonly LeadPlanner planner = new();
    private readonly HashSet<string> brokenSprites = new(StringComparer.Ordinal);
    private readonly HashSet<TextKey> brokenTexts = [];
    private readonly long fixedBudget;
    private Letterbox plannedBox;
    private long frame;
    private long brokenArrivals;

    /// <param name="budgetBytes">
    /// What the sprite textures may take together, the texts a quarter more; <see cref="DefaultBudgetBytes"/> sizes
    /// it to the window, <see cref="BudgetScreens"/> screens of it.
    /// </param>
    public SceneRenderer(Log log, long budgetBytes = DefaultBudgetBytes)
        : this(log, budgetBytes, TextureUpload.Upload, Raylib.UnloadTexture)
    {
    }

    /// <summary>A renderer whose textures are made and let go of by <paramref name="upload"/> and <paramref name="unload"/>: tests have no GPU.</summary>
    internal SceneRenderer(Log log, long budgetBytes, Func<RgbaImage, int, int, Texture2D> upload, Action<Texture2D> unload)
    {
        fixedBudget = budgetBytes;
        // Until the first plan tells the window's size, the budget of the preferred window.
        var budget = budgetBytes > 0 ? budgetBytes : ScreensBudget(Letterbox.Fit(GameWindow.PreferredWidth, GameWindow.PreferredHeight));
        sprites = new TextureCache<SpriteKey>(budget, idleFrames: 120, upload: upload, unload: unload, minStrips: SpriteStrips);
        texts = new TextureCache<TextKey>(budget / 4, idleFrames: 180, upload: upload, unload: unload);
        pixels = new PixelPool(PixelsKept(Letterbox.Fit(GameWindow.PreferredWidth, GameWindow.PreferredHeight)));
        worker = new RasterWorker(log, RasterWarmUp.TakeText(log), pixels);
    }

    /// <summary>No budget of its own: it follows the window's size.</summary>
    public const long DefaultBudgetBytes = 0;

    /// <summary>The bytes of one screen: the canvas at the box's pixel size.</summary>
    public static long ScreenBytes(Letterbox box) => Math.Max(1L, (long)box.CanvasWidth * (long)box.CanvasHeight * 4);

    /// <summary>What the sprite textures may take now.</summary>
    public long BudgetBytes => sprites.BudgetBytes;

    /// <summary>
    /// How many pictures the look-ahead holds: what a tap on the shown view can lead to, within the budget, and
    /// what stays resident (the walls, the bar).
    /// </summary>
    public int PlannedPictures => sprites.HeldCount + texts.HeldCount;

    /// <summary>
    /// What the sprite textures drawn now and those the look-ahead holds take: once <see cref="PlannedMissing"/> is
    /// 0, what the view shown, where it leads and what stays resident need. A walk over every texture.
    /// </summary>
    public long PlannedBytes => sprites.BytesHeldOrDrawnIn(frame);

    /// <summary>Of <see cref="PlannedPictures"/>, how many are not on the GPU yet; 0 once the look-ahead has had its frames.</summary>
    public int PlannedMissing => sprites.HeldMissing + texts.HeldMissing;

    /// <summary>The pictures' pixel buffers, from the worker's hands to the caches' and back.</summary>
    internal PixelPool Pixels => pixels;

    public int SpriteTextures => sprites.Count;

    public int TextTextures => texts.Count;

    public long TextureBytes => sprites.Bytes + texts.Bytes;

    /// <summary>True when every picture asked for, now or ahead, is on the GPU.</summary>
    public bool Idle => worker.Idle && sprites.Uploading == 0 && texts.Uploading == 0;

    /// <summary>Grows whenever a picture the frame waited for arrives: the picture on screen is then out of date.</summary>
    public long Arrivals => brokenArrivals + sprites.Arrivals + texts.Arrivals;

    /// <summary>
    /// Starts a frame: lets go now and then of what is no longer drawn. Only while nothing is on screen yet are
    /// the finished pictures put up here, whatever it costs, since no picture stands in while the first is
    /// filled; otherwise <see cref="EndFrame"/> puts them up once the frame is drawn.
    /// </summary>
    public void BeginFrame(bool unbounded = false)
    {
        frame++;
        if (unbounded) Pump(unbounded: true);
        if (frame % SweepEveryFrames == 0)
        {
            sprites.Sweep(frame);
            texts.Sweep(frame);
        }
    }

    /// <summary>
    /// Ends a frame that started at <paramref name="frameStarted"/> (a <see cref="Stopwatch"/> timestamp): puts
    /// finished pictures on the GPU in part of what the frame leaves of its slot, after its drawing, so that
    /// what a tap can lead to is up before the tap. The next frame draws what went up; a frame with nothing to
    /// put up costs nothing more.
    /// </summary>
    public void EndFrame(long frameStarted)
    {
        var now = Stopwatch.GetTimestamp();
        var spare = Math.Max(0, frameStarted + FrameTicks - now);
        Pump(now + (long)(spare * SpareShare));
    }

    /// <summary>
    /// Puts finished pictures on the GPU within the frame's upload time: first it lets go of the textures the
    /// caches dropped, then puts up the strips of the pictures a frame waits for, then those made ahead, a picture
    /// taken from the worker only once the ones before it are up.
    /// </summary>
    public void Pump(bool unbounded = false) =>
        Pump(unbounded ? long.MaxValue : Stopwatch.GetTimestamp() + UploadTicks);

    // One step is always taken, however late the frame already is: on a machine where every frame runs long
    // the pictures still arrive, a strip a frame.
    private void Pump(long deadline)
    {
        do
        {
            if (texts.UnloadOne() || sprites.UnloadOne()) continue;
            if (texts.UploadBand(urgentOnly: true) || sprites.UploadBand(urgentOnly: true)) continue;
            if (worker.TryTakeDone(aheadToo: false, out var job))
            {
                Begin(job);
                continue;
            }

            if (texts.UploadBand(urgentOnly: false) || sprites.UploadBand(urgentOnly: false)) continue;
            if (!worker.TryTakeDone(aheadToo: true, out job)) break;
            Begin(job);
        }
        while (Stopwatch.GetTimestamp() < deadline);
    }

    private void Begin(RasterJob job)
    {
        if (job.Sprite is { } sprite)
        {
            if (job.Image is null)
            {
                brokenSprites.Add(sprite.Path);
                if (job.Urgent) brokenArrivals++;
            }
            else
            {
                sprites.Add(sprite, job.Image, frame, sprite.Path, job.Urgent);
            }
        }
        else if (job.Text is { } text)
        {
            if (job.Image is null)
            {
                brokenTexts.Add(text);
                if (job.Urgent) brokenArrivals++;
            }
            else
            {
                texts.Add(text, job.Image, frame, job.Group, job.Urgent);
            }
        }
    }

    /// <summary>
    /// True when everything of <paramref name="order"/> can be drawn through <paramref name="box"/>; whatever is
    /// missing is asked for at once. Unless <paramref name="exact"/>, a sprite or text whose exact texture is
    /// missing counts as ready when a stand-in is on the GPU (another size of the sprite, the object's text of a
    /// moment ago), drawn until the exact one arrives a frame or so later.
    /// </summary>
    public bool Prepare(IReadOnlyList<SceneObject> order, Letterbox box, Func<string, string> spritePath, bool exact = false)
    {
        var ready = true;
        for (var i = 0; i < order.Count; i++) ready &= Visit(order[i], box, spritePath, draw: false, exact);
        if (NoticeKey(box) is { } notice) ready &= Text(notice, null, exact, out _);
        return ready;
    }

    /// <summary>
    /// Asks the worker, behind whatever a frame needs, for what the player can see next from here, and holds it
    /// and what stays resident on the GPU: what is held is never let go of for the budget.
    /// </summary>
    public void PlanAhead(Runtime runtime, Letterbox box, Func<string, string> spritePath)
    {
        var moved = box != plannedBox;
        if (!planner.Update(runtime) && !moved) return;
        plannedBox = box;
        if (fixedBudget <= 0)
        {
            sprites.BudgetBytes = ScreensBudget(box);
            texts.BudgetBytes = sprites.BudgetBytes / 4;
        }

        worker.DropAhead();
        sprites.ReleaseHolds();
        texts.ReleaseHolds();
        // What stays resident is held whatever it takes; what the view leads to, in what the budget leaves
        // beside it and the view shown: more would push out what is drawn now, to be made again. What stays
        // resident counts as it is on the GPU: before it is (the start), it would count whole, clear rows and all.
        var room = sprites.BudgetBytes - sprites.BytesDrawnIn(frame);
        foreach (var aim in planner.Kept) room -= Hold(aim, box, spritePath, ask: false);
        foreach (var aim in planner.Aims)
        {
            if (room <= 0) break;
            room -= Hold(aim, box, spritePath, ask: true);
        }

        // Asked for after what a tap can lead to: mostly made already, and the player returns there later.
        foreach (var aim in planner.Kept) AskAhead(aim, box, spritePath);
    }

    /// <summary>True when the object's sprite and text are on the GPU at their exact size through <paramref name="box"/>.</summary>
    public bool IsResident(SceneObject obj, Letterbox box)
    {
        var px = obj.WorldPlacement.Scale * box.Scale;
        if (MathF.Abs(px.X) < 1e-4f || MathF.Abs(px.Y) < 1e-4f) return true;
        if (obj.Sprite is { } sprite && obj.Size.X > 0 && obj.Size.Y > 0 && !brokenSprites.Contains(sprite.Path)
            && !sprites.Contains(SpriteKeyFor(sprite.Path, obj, px, settled: true)))
            return false;
        if (obj.Text is not { Value.Length: > 0 } label || label.Color.A == 0) return true;
        var key = TextKeyFor(label, obj, MathF.Abs(px.Y));
        return texts.Contains(key) || brokenTexts.Contains(key);
    }

    private static long ScreensBudget(Letterbox box) => (long)(ScreenBytes(box) * BudgetScreens);

    // Holds the aim's pictures, asking the worker for those not on their way; the bytes they take on the GPU, or
    // will take whole once made (only if asked).
    private long Hold(LeadPlanner.Aim aim, Letterbox box, Func<string, string> spritePath, bool ask)
    {
        var px = aim.WorldScale * box.Scale;
        if (MathF.Abs(px.X) < 1e-4f || MathF.Abs(px.Y) < 1e-4f) return 0;
        var obj = aim.Object;
        long bytes = 0;
        if (aim.Label is null && (aim.Sprite ?? obj.Sprite) is { } sprite && obj.Size.X > 0 && obj.Size.Y > 0 && !brokenSprites.Contains(sprite.Path))
        {
            var key = SpriteKeyFor(sprite.Path, obj, px, settled: true);
            sprites.Hold(key);
            bytes += sprites.Contains(key) || !ask ? sprites.BytesOf(key) : (long)key.Width * key.Height * 4;
            if (ask && !sprites.Contains(key) && !sprites.IsUploading(key)) worker.RequestSprite(key, spritePath, now: false);
        }

        if (aim.WithText && (aim.Label ?? obj.Text) is { Value.Length: > 0 } label && label.Color.A > 0)
        {
            var key = TextKeyFor(label, obj, MathF.Abs(px.Y));
            if (!brokenTexts.Contains(key))
            {
                texts.Hold(key);
                if (ask && !texts.Contains(key) && !texts.IsUploading(key)) worker.RequestText(key, obj, now: false);
            }
        }

        return bytes;
    }

    private void AskAhead(LeadPlanner.Aim aim, Letterbox box, Func<string, string> spritePath) => Hold(aim, box, spritePath, ask: true);

    /// <param name="spritePath">The file of a sprite asset path (the content's sprites folder).</param>
    public void Draw(IReadOnlyList<SceneObject> order, Letterbox box, Func<string, string> spritePath)
    {
        for (var i = 0; i < order.Count; i++) Visit(order[i], box, spritePath, draw: true, exact: false);
        DrawNotice(box);
    }

    // One walk for both passes, so that the keys asked for are exactly the keys drawn.
    private bool Visit(SceneObject obj, Letterbox box, Func<string, string> spritePath, bool draw, bool exact)
    {
        if (obj.Color.A == 0) return true;
        var world = obj.WorldPlacement;
        // Screen pixels per local unit on each axis, signed: a negative scale mirrors.
        var px = world.Scale * box.Scale;
        if (MathF.Abs(px.X) < 1e-4f || MathF.Abs(px.Y) < 1e-4f) return true;
        var settled = sizer.Settled(obj, px, frame);
        var at = box.ToScreen(world.Position);
        // The engine turns counter-clockwise for positive angles; Raylib turns clockwise.
        var rotation = -world.Rotation;
        var rect = obj.LocalRect;
        var ready = true;

        if (obj.Sprite is { } sprite && obj.Size.X > 0 && obj.Size.Y > 0 && !brokenSprites.Contains(sprite.Path))
        {
            var key = SpriteKeyFor(sprite.Path, obj, px, settled);
            if (sprites.TryGet(key, frame, out var texture) || sprites.TryGetGroup(sprite.Path, frame, out texture))
            {
                if (draw)
                {
                    Blit(texture, at, new Vector2(rect.X, rect.Y), new Vector2(rect.W, rect.H), px, rotation,
                        new Color(obj.Color.R, obj.Color.G, obj.Color.B, obj.Color.A));
                }

                // The exact size is still wanted; meanwhile another one stands in.
                if (!sprites.Contains(key))
                {
                    AskSprite(key, spritePath);
                    if (exact) ready = false;
                }
            }
            else
            {
                AskSprite(key, spritePath);
                ready = false;
            }
        }

        if (obj.Text is { Value.Length: > 0 } label && label.Color.A > 0)
        {
            // Texts are laid out at the vertical scale and stretched sideways, so a squashed label still wraps alike.
            var exactScale = MathF.Abs(px.Y);
            var scale = settled ? exactScale : RasterSizer.Step(exactScale);
            var key = TextKeyFor(label, obj, scale);
            if (!Text(key, obj, exact, out var texture))
            {
                ready = false;
            }
            else if (draw)
            {
                var padding = TextRasterizer.Padding;
                var unit = 1f / scale;
                var size = new Vector2(texture.Width, texture.Height) * unit;
                var content = size - new Vector2(2 * padding * unit);
                var x = label.Align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.X + rect.W - content.X,
                    _ => rect.X + (rect.W - content.X) / 2f,
                };
                var y = rect.Y + (rect.H - content.Y) / 2f;
                var topLeft = new Vector2(x, y) - new Vector2(padding * unit);
                Blit(texture, at, topLeft, size, px, rotation, new Color((byte)255, (byte)255, (byte)255, obj.Color.A));
            }
        }

        return ready;
    }

    // A picture whose texture is being filled is not asked for again: its filling goes ahead of the rest.
    private void AskSprite(SpriteKey key, Func<string, string> spritePath)
    {
        if (!sprites.Want(key, frame)) worker.RequestSprite(key, spritePath, now: true);
    }

    private static SpriteKey SpriteKeyFor(string path, SceneObject obj, Vector2 px, bool settled)
    {
        var (rw, rh) = RasterSizer.SpriteSize(obj.Size.X * MathF.Abs(px.X), obj.Size.Y * MathF.Abs(px.Y), settled);
        var fit = MathF.Min(1f, MaxTextureSide / (float)Math.Max(rw, rh));
        return new SpriteKey(path, RasterSizer.Exact(rw * fit), RasterSizer.Exact(rh * fit));
    }

    private static TextKey TextKeyFor(TextLabel label, SceneObject obj, float scale) =>
        new(label.Value, MathF.Round(label.Size * scale * 2f) / 2f, (int)MathF.Round(obj.Size.X * scale), label.Color, label.Bold, label.Align);

    /// <summary>
    /// The text's texture, or unless <paramref name="exact"/> the one its object showed last; false (and asked for)
    /// while there is neither. A text that failed counts as an empty one.
    /// </summary>
    private bool Text(TextKey key, SceneObject? owner, bool exact, out TexturePicture texture)
    {
        if (texts.TryGet(key, frame, out texture)) return true;
        if (brokenTexts.Contains(key)) return true;
        if (!texts.Want(key, frame)) worker.RequestText(key, owner, now: true);
        return !exact && owner is not null && texts.TryGetGroup(owner, frame, out texture);
    }

    private TextKey? NoticeKey(Letterbox box)
    {
        if (Runtime.Current?.CurrentNotice is not { } notice) return null;
        if (global::System.Diagnostics.Stopwatch.GetElapsedTime(notice.Since) > NoticeShownFor) return null;
        return new TextKey(notice.Text, MathF.Round(34f * box.Scale * 2f) / 2f, (int)MathF.Round(820f * box.Scale), Color4.White, false, TextAlign.Center);
    }

    // A player who starts the game from an icon never sees the terminal: what the log warns about a save
    // shows across the top of the canvas for a while, over everything else.
    private void DrawNotice(Letterbox box)
    {
        if (Runtime.Current?.CurrentNotice is not { } notice || NoticeKey(box) is not { } key) return;
        if (!texts.TryGet(key, frame, out var texture)) return;
        var shown = global::System.Diagnostics.Stopwatch.GetElapsedTime(notice.Since);
        var fade = (float)Math.Clamp((NoticeShownFor - shown).TotalSeconds, 0, 1);
        var padding = TextRasterizer.Padding;
        var top = box.ToScreen(new Vector2(0, 0));
        var height = texture.Height - 2 * padding + 48f * box.Scale;
        Raylib.DrawRectangle((int)top.X, (int)top.Y, (int)box.CanvasWidth, (int)height, new Color((byte)0x2B, (byte)0x2D, (byte)0x42, (byte)(230 * fade)));
        var at = new Vector2(top.X + (box.CanvasWidth - texture.Width) / 2f, top.Y + 24f * box.Scale - padding);
        var tint = new Color((byte)255, (byte)255, (byte)255, (byte)(255 * fade));
        for (var i = 0; i < texture.Strips.Length; i++)
        {
            if (texture.Strips[i].Id != 0) Raylib.DrawTexture(texture.Strips[i], (int)MathF.Round(at.X), (int)MathF.Round(at.Y) + i * texture.StripRows, tint);
        }
    }

    /// <summary>
    /// Draws a texture over the local box (<paramref name="topLeft"/>, <paramref name="size"/>) of an object whose
    /// pivot is at <paramref name="at"/> on screen, scaled by <paramref name="px"/> and turned by <paramref name="rotation"/>.
    /// </summary>
    private static void Blit(TexturePicture texture, Vector2 at, Vector2 topLeft, Vector2 size, Vector2 px, float rotation, Color tint)
    {
        var a = topLeft * px;
        var b = (topLeft + size) * px;
        var min = Vector2.Min(a, b);
        var width = MathF.Abs(b.X - a.X);
        var height = MathF.Abs(b.Y - a.Y);
        if (rotation == 0f && MathF.Abs(width - texture.Width) < 0.5f && MathF.Abs(height - texture.Height) < 0.5f)
        {
            // Drawn 1:1 and upright: on whole pixels, so bilinear filtering leaves edges and small text sharp.
            var corner = at + min;
            at += new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y)) - corner;
            width = texture.Width;
            height = texture.Height;
        }

        // The strips lie one under the other in the picture, and on screen in the mirrored order when it is
        // mirrored upside down; each turns about the same pivot, so together they turn as one.
        var rowHeight = height / texture.Height;
        var source = new Rectangle(0, 0, px.X < 0 ? -texture.Width : texture.Width, 0);
        for (var i = 0; i < texture.Strips.Length; i++)
        {
            var strip = texture.Strips[i];
            // All clear: nothing was made of it.
            if (strip.Id == 0) continue;
            var firstRow = i * texture.StripRows;
            var offset = (px.Y < 0 ? texture.Height - firstRow - strip.Height : firstRow) * rowHeight;
            var dest = new Rectangle(at.X, at.Y, width, strip.Height * rowHeight);
            // A negative source width or height is how Raylib mirrors a texture.
            source.Height = px.Y < 0 ? -strip.Height : strip.Height;
            Raylib.DrawTexturePro(strip, source, dest, -(min + new Vector2(0, offset)), rotation, tint);
        }
    }

    public void Dispose()
    {
        worker.Dispose();
        sprites.Dispose();
        texts.Dispose();
    }

    // Pixels on their way to the GPU are what the worker has made and the uploads have not yet taken: a walk
    // through every view had some fifteen screens of them in hand at its busiest. Pictures up on the GPU give
    // theirs back, so the pool need not grow with the textures' budget.
    private static long PixelsKept(Letterbox box) => ScreenBytes(box) * 16;
}
