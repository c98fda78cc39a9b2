using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brawnix.Platform.UI;

/// <summary>
/// Draws UI layers with a sprite batch and the fonts into the letterboxed view: the 1280 × 720
/// reference layout scaled to the view, parents before children, siblings by depth, alpha multiplied
/// down the tree, sprite tints and fill amounts, markup colours, text outline or shadow, and the
/// hover / held look of buttons (a scale about the button's pivot and a tint over it and its children).
/// Nothing outside the view is drawn. Steady-state frames allocate nothing: the walk reuses its lists
/// and each label keeps its measured layout until its text or size changes.
///
/// As an <see cref="IFrameDrawer"/> it draws every active root of the scene (or of
/// <see cref="Scene.Active"/>) in <see cref="UIRoot.SortOrder"/>.
/// </summary>
public sealed class UIRenderer : IFrameDrawer
{
    readonly ChildOrder order = new();
    readonly List<UIRoot> roots = new(4);
    readonly RasterizerState clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    bool warnedNoFont;

    /// <summary>The scene whose roots are drawn; null draws the active scene.</summary>
    public Scene? Scene { get; set; }

    // Per-draw state (one root at a time).
    UIRoot currentRoot = null!;
    Rectangle deviceViewport;   // the device viewport in render-target pixels (scissor rectangles are in those)
    Rectangle clip;             // the scissor rectangle now
    BasicEffect? fanEffect;
    readonly VertexPositionColorTexture[] fan = new VertexPositionColorTexture[(RadialFill.MaxPoints - 2) * 3];
    GraphicsDevice device = null!;
    SpriteBatch batch = null!;
    Vector2 origin;          // top-left of the view in the device viewport's coordinates
    Vector2 viewScale;       // device pixels per reference pixel

    /// <summary>Draws every active UI root of the scene, lowest sort order first.</summary>
    public void Draw(GraphicsDevice graphicsDevice, SpriteBatch spriteBatch, Rectangle viewport)
    {
        var scene = Scene ?? Brawnix.Platform.Scene.Active;
        if (scene == null) return;
        roots.Clear();
        scene.FindObjectsOfType(roots);
        // Insertion sort by sort order (stable, and no allocation).
        for (int i = 1; i < roots.Count; i++)
        {
            var r = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].SortOrder > r.SortOrder) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = r;
        }
        for (int i = 0; i < roots.Count; i++) Draw(graphicsDevice, spriteBatch, roots[i], viewport);
        roots.Clear();
    }

    /// <summary>Draws one root's tree into <paramref name="viewport"/> (window pixels), and records that
    /// view on the root for mapping the pointer.</summary>
    public void Draw(GraphicsDevice graphicsDevice, SpriteBatch spriteBatch, UIRoot root, Rectangle viewport)
    {
        if (root == null || !root.isActiveAndEnabled) return;
        root.Viewport = viewport;
        if (viewport.Width <= 0 || viewport.Height <= 0) return;
        device = graphicsDevice;
        batch = spriteBatch;
        currentRoot = root;
        var dv = graphicsDevice.Viewport.Bounds;
        deviceViewport = dv;
        origin = new Vector2(viewport.X - dv.X, viewport.Y - dv.Y);
        viewScale = Letterbox.Scale(viewport);
        SpriteAtlas.Default.EnsureTexture(graphicsDevice);

        var previousScissor = graphicsDevice.ScissorRectangle;
        graphicsDevice.ScissorRectangle = viewport;
        clip = viewport;
        BeginBatch();
        lock (Fonts.Gate)
        {
            DrawNode(root.gameObject, 0, 1f, 1f, Vector2.Zero, Color.White);
        }
        batch.End();
        graphicsDevice.ScissorRectangle = previousScissor;
    }

    void BeginBatch() => batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clipped);

    // k, o: the look transform in reference space (p' = p·k + o) that held/hovered buttons add.
    void DrawNode(GameObject node, int level, float parentAlpha, float k, Vector2 o, Color tint)
    {
        if (!node.activeInHierarchy) return;
        var comps = node.Components;
        Button? outlined = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Button btn || !btn.isActiveAndEnabled) continue;
            if (btn.IsFocused && currentRoot.Focus.ShowsOutline && currentRoot.Focus.Focused == btn) outlined = btn;
            float m = btn.LookScale;
            if (m != 1f && float.IsFinite(m))
            {
                var pivot = (btn.HitWidget?.transform ?? node.transform).Position;
                var c = pivot * k + o;
                o = o * m + c * (1f - m);
                k *= m;
            }
            tint = Multiply(tint, btn.LookColor);
            break;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.isActiveAndEnabled) continue;
            float a = parentAlpha * w.Alpha;
            if (a <= 0.002f) continue;
            if (w is UISprite s) DrawSprite(s, a, k, o, tint);
            else if (w is Label l) DrawLabel(l, a, k, o, tint);
            else if (w is UIPicture p) DrawPicture(p, a, k, o, tint);
        }

        var main = Widget.MainOf(node);
        float childAlpha = parentAlpha * (main?.Alpha ?? 1f);
        if (childAlpha <= 0.002f) return;   // a faded-out parent hides its whole subtree
        var children = order.Sorted(node, level);
        if (main != null && main.ClipChildren && main.isActiveAndEnabled)
        {
            // Children are cut to this widget's rectangle (within whatever cuts it already).
            ToDevice(main.WorldRect, k, o, out float cx, out float cy, out float cw, out float ch);
            int x0 = (int)MathF.Floor(cx) + deviceViewport.X, y0 = (int)MathF.Floor(cy) + deviceViewport.Y;
            int x1 = (int)MathF.Ceiling(cx + cw) + deviceViewport.X, y1 = (int)MathF.Ceiling(cy + ch) + deviceViewport.Y;
            var inner = Rectangle.Intersect(clip, new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
            if (inner.Width > 0 && inner.Height > 0)
            {
                var outer = clip;
                batch.End();
                clip = inner;
                device.ScissorRectangle = inner;
                BeginBatch();
                for (int i = 0; i < children.Count; i++) DrawNode(children[i], level + 1, childAlpha, k, o, tint);
                batch.End();
                clip = outer;
                device.ScissorRectangle = outer;
                BeginBatch();
            }
        }
        else
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], level + 1, childAlpha, k, o, tint);
        if (outlined?.HitWidget is Widget hw) DrawFocusOutline(hw.WorldRect, parentAlpha, k, o);
    }

    /// <summary>The focus look: a bright frame round the focused button with a glow fading outwards,
    /// drawn over the button and its children.</summary>
    void DrawFocusOutline(UIRect r, float alpha, float k, Vector2 o)
    {
        var atlas = SpriteAtlas.Default;
        if (atlas.Texture == null || !atlas.TryGetSource(AtlasArt.White, out var src, out _, out _, out _, out _, out _)) return;
        var focus = currentRoot.Focus;
        float t = focus.OutlineWidth;
        // Three bands: the frame itself, then two fainter ones outside it.
        for (int band = 0; band < 3; band++)
        {
            float a = alpha * (band == 0 ? 1f : band == 1 ? 0.45f : 0.18f);
            float grow = band * t;
            var outer = new UIRect(r.X - grow - t, r.Y - grow - t, r.Width + 2f * (grow + t), r.Height + 2f * (grow + t));
            ToDevice(outer, k, o, out float x, out float y, out float w, out float h);
            float tx = t * k * viewScale.X, ty = t * k * viewScale.Y;
            var c = Premultiply(focus.OutlineColor, a);
            DrawQuad(atlas.Texture, src, x, y, w, ty, c);
            DrawQuad(atlas.Texture, src, x, y + h - ty, w, ty, c);
            DrawQuad(atlas.Texture, src, x, y + ty, tx, h - 2f * ty, c);
            DrawQuad(atlas.Texture, src, x + w - tx, y + ty, tx, h - 2f * ty, c);
        }
    }

    /// <summary>A radially filled sprite: the covered fan drawn as textured triangles, between two sprite batches.</summary>
    void DrawRadial(UISprite s, Texture2D tex, Rectangle src, float x, float y, float w, float h, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[RadialFill.MaxPoints];
        var rect = new UIRect(x, y, w, h);
        int n = RadialFill.Outline(rect, s.FillAmount, s.FillInvert, pts);
        if (n < 3) return;
        float u0 = (float)src.X / tex.Width, v0 = (float)src.Y / tex.Height;
        float du = (float)src.Width / tex.Width, dv = (float)src.Height / tex.Height;
        int v = 0;
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(ref fan[v++], pts[0]);
            Vertex(ref fan[v++], pts[i]);
            Vertex(ref fan[v++], pts[i + 1]);
        }
        batch.End();
        fanEffect ??= new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        fanEffect.Texture = tex;
        fanEffect.World = Matrix.Identity;
        fanEffect.View = Matrix.Identity;
        fanEffect.Projection = Matrix.CreateOrthographicOffCenter(0, deviceViewport.Width, deviceViewport.Height, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.RasterizerState = clipped;
        device.DepthStencilState = DepthStencilState.None;
        var passes = fanEffect.CurrentTechnique.Passes;
        for (int p = 0; p < passes.Count; p++)
        {
            passes[p].Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, fan, 0, v / 3);
        }
        BeginBatch();

        void Vertex(ref VertexPositionColorTexture vt, Vector2 p)
        {
            vt.Position = new Vector3(p.X, p.Y, 0f);
            vt.Color = color;
            vt.TextureCoordinate = new Vector2(u0 + (p.X - rect.X) / rect.Width * du, v0 + (p.Y - rect.Y) / rect.Height * dv);
        }
    }

    /// <summary>A reference rectangle through the look transform into device pixels.</summary>
    void ToDevice(UIRect r, float k, Vector2 o, out float x, out float y, out float w, out float h)
    {
        x = origin.X + (r.X * k + o.X) * viewScale.X;
        y = origin.Y + (r.Y * k + o.Y) * viewScale.Y;
        w = r.Width * k * viewScale.X;
        h = r.Height * k * viewScale.Y;
    }

    // ---- sprites ----

    void DrawSprite(UISprite s, float alpha, float k, Vector2 o, Color tint)
    {
        float fill = s.FillAmount;
        if (fill <= 0f) return;
        ToDevice(s.WorldRect, k, o, out float x, out float y, out float w, out float h);
        if (w <= 0f || h <= 0f) return;
        var color = Premultiply(Multiply(s.Color, tint), alpha);

        var atlas = s.AtlasOrDefault;
        atlas.EnsureTexture(device);
        if (!atlas.TryGetSource(s.SpriteName, out var src, out _, out int bl, out int bt, out int br, out int bb) || atlas.Texture == null)
        {
            DrawMagenta(x, y, w, h, alpha);
            return;
        }
        var tex = atlas.Texture;
        if (s.FillDirection == FillDirection.Radial && fill < 1f)
        {
            DrawRadial(s, tex, src, x, y, w, h, color);
            return;
        }
        bool sliced = s.Type != UISpriteType.Simple && bl + bt + br + bb > 0;
        bool horizontal = s.FillDirection == FillDirection.Horizontal;

        if (sliced)
        {
            // A sliced sprite fills by shrinking its rectangle: the rounded ends stay round.
            if (fill < 1f)
            {
                if (horizontal) { float nw = w * fill; if (s.FillInvert) x += w - nw; w = nw; }
                else { float nh = h * fill; if (!s.FillInvert) y += h - nh; h = nh; }
            }
            var lossy = s.transform.LossyScale;
            float ux = MathF.Abs(lossy.X) * k * viewScale.X, uy = MathF.Abs(lossy.Y) * k * viewScale.Y;
            DrawSliced(tex, src, x, y, w, h, bl, bt, br, bb, ux, uy, color);
            return;
        }

        if (fill < 1f)
        {
            // A simple sprite fills by cropping: the drawn part keeps its place in the picture.
            if (horizontal)
            {
                int sw = Math.Max(1, (int)MathF.Round(src.Width * fill));
                float nw = w * fill;
                if (s.FillInvert) { src = new Rectangle(src.Right - sw, src.Y, sw, src.Height); x += w - nw; }
                else src = new Rectangle(src.X, src.Y, sw, src.Height);
                w = nw;
            }
            else
            {
                int sh = Math.Max(1, (int)MathF.Round(src.Height * fill));
                float nh = h * fill;
                if (s.FillInvert) src = new Rectangle(src.X, src.Y, src.Width, sh);
                else { src = new Rectangle(src.X, src.Bottom - sh, src.Width, sh); y += h - nh; }
                h = nh;
            }
        }
        DrawQuad(tex, src, x, y, w, h, color);
    }

    void DrawPicture(UIPicture p, float alpha, float k, Vector2 o, Color tint)
    {
        var tex = p.TextureFor(device);
        if (tex == null) return;
        ToDevice(p.WorldRect, k, o, out float x, out float y, out float w, out float h);
        DrawQuad(tex, tex.Bounds, x, y, w, h, Premultiply(Multiply(p.Color, tint), alpha));
    }

    void DrawQuad(Texture2D tex, Rectangle src, float x, float y, float w, float h, Color color)
    {
        if (w <= 0f || h <= 0f || src.Width <= 0 || src.Height <= 0) return;
        batch.Draw(tex, new Vector2(x, y), src, color, 0f, Vector2.Zero, new Vector2(w / src.Width, h / src.Height), SpriteEffects.None, 0f);
    }

    // Borders are reference pixels; unitX/unitY turn them into device pixels for this sprite.
    void DrawSliced(Texture2D tex, Rectangle src, float x, float y, float w, float h, int bl, int bt, int br, int bb, float unitX, float unitY, Color color)
    {
        float ppu = SpriteAtlas.PixelsPerUnit;
        int sl = (int)(bl * ppu), st = (int)(bt * ppu), sr = (int)(br * ppu), sb = (int)(bb * ppu);
        float dl = bl * unitX, dr = br * unitX, dt = bt * unitY, db = bb * unitY;
        // A rectangle smaller than its two borders shrinks the borders to fit.
        if (dl + dr > w && dl + dr > 0f) { float f = w / (dl + dr); dl *= f; dr *= f; }
        if (dt + db > h && dt + db > 0f) { float f = h / (dt + db); dt *= f; db *= f; }

        float x1 = x + dl, x2 = x + w - dr, y1 = y + dt, y2 = y + h - db;
        int sx1 = src.X + sl, sx2 = src.Right - sr, sy1 = src.Y + st, sy2 = src.Bottom - sb;
        Span<float> dx = stackalloc float[] { x, x1, x2, x + w };
        Span<float> dy = stackalloc float[] { y, y1, y2, y + h };
        Span<int> sx = stackalloc int[] { src.X, sx1, sx2, src.Right };
        Span<int> sy = stackalloc int[] { src.Y, sy1, sy2, src.Bottom };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float cw = dx[col + 1] - dx[col], ch = dy[row + 1] - dy[row];
                int sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                if (cw <= 0.01f || ch <= 0.01f || sw <= 0 || sh <= 0) continue;
                DrawQuad(tex, new Rectangle(sx[col], sy[row], sw, sh), dx[col], dy[row], cw, ch, color);
            }
    }

    void DrawMagenta(float x, float y, float w, float h, float alpha)
    {
        var atlas = SpriteAtlas.Default;
        if (atlas.Texture == null || !atlas.TryGetSource(AtlasArt.White, out var src, out _, out _, out _, out _, out _)) return;
        DrawQuad(atlas.Texture, src, x, y, w, h, Premultiply(Color.Magenta, alpha));
    }

    // ---- labels ----

    /// <summary>The pixel size text is rasterised at: whole pixels, in coarser steps for big sizes so
    /// that resizing the window does not fill the glyph cache with near-identical sizes.</summary>
    internal static int QuantizeFontPixels(float px)
    {
        if (!(px > 1f)) return 1;
        if (px <= 48f) return (int)MathF.Round(px);
        if (px <= 128f) return (int)MathF.Round(px / 4f) * 4;
        return Math.Min(1024, (int)MathF.Round(px / 8f) * 8);
    }

    void DrawLabel(Label label, float alpha, float k, Vector2 o, Color tint)
    {
        label.EnsureLayout();
        int lineCount = label.lines.Count;
        if (lineCount == 0) return;

        // Glyphs are rasterised at the label's size in this view; transform and look scales (tweens,
        // a held button) scale the drawn glyphs instead, so an animation adds no new glyph sizes.
        float basePx = label.FontSize * viewScale.Y;
        int px = QuantizeFontPixels(basePx);
        var font = Fonts.GetFont(label.Font, px);
        if (font == null)
        {
            if (!warnedNoFont) { warnedNoFont = true; Log.Warn("UI text is not drawn: no font is loaded"); }
            return;
        }
        var lossy = label.transform.LossyScale;
        float r = basePx * MathF.Abs(lossy.Y) * k / px;
        bool exact = MathF.Abs(r - 1f) < 0.01f;
        if (exact) r = 1f;
        EnsureDrawCache(label, font, px);

        ToDevice(label.WorldRect, k, o, out float bx, out float by, out float bw, out float bh);
        float lineH = label.drawLineHeight * r;
        float top = by + (bh - lineCount * lineH) * 0.5f;
        var baseColor = Multiply(label.Color, tint);
        var scale = new Vector2(r, r);

        var effect = label.Effect;
        if (effect == LabelEffect.Shadow)
        {
            float d = MathF.Max(1f, label.EffectDistance * viewScale.Y * MathF.Abs(lossy.Y) * k);
            var shadow = Premultiply(label.EffectColor, alpha);
            DrawPieces(label, font, bx + d, top + d, bw, lineH, r, scale, exact, shadow, true, alpha, tint, FontSystemEffect.None, 0);
        }
        int strokeAmount = 0;
        var fx = FontSystemEffect.None;
        if (effect == LabelEffect.Outline)
        {
            // The outline is rendered into the glyphs at the rasterised size.
            strokeAmount = Math.Clamp((int)MathF.Round(label.EffectDistance * viewScale.Y), 1, 8);
            fx = FontSystemEffect.Stroked;
        }
        DrawPieces(label, font, bx, top, bw, lineH, r, scale, exact, baseColor, false, alpha, tint, fx, strokeAmount);
    }

    void DrawPieces(Label label, SpriteFontBase font, float bx, float top, float bw, float lineH, float r, Vector2 scale,
        bool exact, Color color, bool colorIsFinal, float alpha, Color tint, FontSystemEffect fx, int fxAmount)
    {
        var pieces = label.pieces;
        string text = label.VisibleTextRaw;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            float lw = label.drawLineWidth[piece.Line] * r;
            float lx = label.Alignment switch
            {
                TextAlignment.Left => bx,
                TextAlignment.Right => bx + bw - lw,
                _ => bx + (bw - lw) * 0.5f,
            };
            var pos = new Vector2(lx + label.drawPieceX[i] * r, top + piece.Line * lineH);
            if (exact) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));   // whole pixels keep unscaled text crisp
            Color c = colorIsFinal ? color
                : piece.HasColor ? Premultiply(Multiply(piece.Color, tint), alpha)
                : Premultiply(color, alpha);
            font.DrawText(batch, new StringSegment(text, piece.Start, piece.Length), pos, c, 0f, Vector2.Zero, scale, 0f, 0f, 0f, TextStyle.None, fx, fxAmount);
        }
    }

    /// <summary>Line widths and piece offsets at the rasterised size, measured again only when the text,
    /// its layout, the size or the fonts changed.</summary>
    static void EnsureDrawCache(Label label, SpriteFontBase font, int px)
    {
        if (label.drawPx == px && label.drawVersion == label.layoutVersion && label.drawGeneration == Fonts.Generation) return;
        string text = label.VisibleTextRaw;
        var lines = label.lines;
        var pieces = label.pieces;
        if (label.drawLineWidth.Length < lines.Count) label.drawLineWidth = new float[lines.Count];
        if (label.drawPieceX.Length < pieces.Count) label.drawPieceX = new float[pieces.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            label.drawLineWidth[i] = l.Length == 0 ? 0f : font.MeasureString(l.Start == 0 && l.Length == text.Length ? text : text.Substring(l.Start, l.Length)).X;
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            int lineStart = lines[p.Line].Start;
            label.drawPieceX[i] = p.Start == lineStart ? 0f : font.MeasureString(text.Substring(lineStart, p.Start - lineStart)).X;
        }
        label.drawLineHeight = font.LineHeight;
        label.drawPx = px;
        label.drawVersion = label.layoutVersion;
        label.drawGeneration = Fonts.Generation;
    }

    // ---- colour ----

    static Color Multiply(Color a, Color b)
    {
        if (b.PackedValue == 0xFFFFFFFF) return a;
        return new Color(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255);
    }

    /// <summary>A straight colour at an opacity, as the premultiplied tint the sprite batch blends with.</summary>
    static Color Premultiply(Color c, float alpha)
    {
        float a = alpha * c.A / 255f;
        return new Color((byte)(c.R * a + 0.5f), (byte)(c.G * a + 0.5f), (byte)(c.B * a + 0.5f), (byte)(255f * a + 0.5f));
    }
}

/// <summary>Loads what the UI draws with once a graphics device exists: the fonts and the atlas texture.</summary>
public static class UIResources
{
    /// <summary>Reads the fonts (if not yet read) and paints the atlas into a texture. Returns true when
    /// every font face has its own file.</summary>
    public static bool Load(GraphicsDevice device)
    {
        bool fontsComplete = Fonts.Load();
        SpriteAtlas.Default.CreateTexture(device);
        return fontsComplete;
    }
}
