using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// The floating damage numbers of one screen (the match's and the tutorial's): each hit the health
/// component reports shows the health lost, rounded, over the point that was hit, drifting up and
/// sideways and fading out.
///
/// Where the numbers live: this component's object sits under a UI root at the centre of the
/// 1280 × 720 layout, (640, 360), and each number's local position is measured from there, so a hit at
/// the exact centre of the screen starts its number at (0, 0). Screen pixels and layout pixels both
/// run with y downward (the camera's screen points grow downward, and so do the layout's), so the
/// projected point needs no flip; only the drift does: <see cref="moveAmount"/>.y is how far a number
/// rises, in layout pixels, and rising is toward smaller y.
///
/// Numbers are pooled: a number that has lived its time is switched off and reused, and the text of
/// each number (the sample's prefix followed by 0..1999) is made once and kept, so a steady stream of
/// hits allocates nothing. Any number of them may be on screen at once; the pool grows to the most
/// ever shown together.
///
/// Life: the pool is filled when the component is created; every frame the numbers whose time is up
/// go back to the pool. Times are seconds of game time (numbers stand still while paused).
/// </summary>
public sealed class ShowDamage : Component
{
    /// <summary>Font size of a number from a head hit, and of any other hit.</summary>
    public const int HeadFontSize = 50, BodyFontSize = 30;

    /// <summary>Numbers below this are shown from the text cache (made once each); the killing floor's
    /// 1000 (1800 on the head) falls inside.</summary>
    public const int CachedNumbers = 2000;

    /// <summary>Numbers made ready when the component is created (a fight of four seldom shows more at once).</summary>
    public const int InitialPool = 32;

    /// <summary>Set when the display is made (Create): the template of every number; its text is the prefix of each number.
    /// Keep it switched off: it is copied, never shown.</summary>
    public Label? sampleLabel;
    /// <summary>Set when the display is made (Create), layout pixels: x the range of the random sideways drift (either way), y
    /// how far a number rises.</summary>
    public Vector2 moveAmount = new(60f, 90f);
    /// <summary>Set when the display is made (Create): life of a number, seconds.</summary>
    public float duration = 1.2f;
    /// <summary>Set when the display is made (Create): the camera that films the arena.</summary>
    public WorldCamera? gameMainCamera;

    sealed class Number
    {
        public GameObject go = null!;
        public Label label = null!;
        public TweenPosition move = null!;
        public TweenAlpha fade = null!;
        public float age;
        public float lifetime;
    }

    readonly List<Number> free = new(InitialPool);
    readonly List<Number> live = new(InitialPool);
    readonly string?[] texts = new string?[CachedNumbers];
    string cachedPrefix = "";
    int sequence;
    bool warnedNoCamera;

    /// <summary>Numbers on screen now.</summary>
    public int LiveCount => live.Count;

    /// <summary>Numbers made so far (on screen and waiting in the pool).</summary>
    public int PoolSize => live.Count + free.Count;

    protected internal override void Awake()
    {
        while (PoolSize < InitialPool) free.Add(NewNumber());
    }

    // the texts of the sample's prefix are made before the first hit rather than during the fight
    protected internal override void Start()
    {
        string prefix = sampleLabel != null ? sampleLabel.Text : "";
        for (int n = 0; n < CachedNumbers; n++) TextOf(prefix, n);
    }

    /// <summary>
    /// Shows <paramref name="damage"/> (the health lost) over <paramref name="worldPosition"/> (a
    /// play-plane point, world units): yellow at size 50 for a head hit, white at size 30 otherwise.
    /// </summary>
    public void OnTakeDamage(float damage, bool isHeadshot, Vector2 worldPosition)
    {
        if (!float.IsFinite(damage) || !float.IsFinite(worldPosition.X) || !float.IsFinite(worldPosition.Y)) return;
        var camera = gameMainCamera ?? WorldCamera.main;
        if (camera == null)
        {
            if (!warnedNoCamera) Log.Warn("damage numbers have no camera to place them; none are shown");
            warnedNoCamera = true;
            return;
        }

        var view = gameObject.GetComponentInParent<UIRoot>()?.Viewport ?? WorldCamera.ReferenceView;
        Vector2 p = ToInterface(camera.WorldToScreen(worldPosition, view), view);
        int n = (int)MathF.Round(damage, MidpointRounding.ToEven);

        var number = free.Count > 0 ? Pop(free) : NewNumber();
        var label = number.label;
        if (sampleLabel != null) label.CopyFrom(sampleLabel);
        else { label.Text = ""; label.Alpha = 1f; }
        label.Depth = sequence++ & 0xFFFFFF;   // the newest number on top
        label.FontSize = isHeadshot ? HeadFontSize : BodyFontSize;
        label.Color = isHeadshot ? Color.Yellow : Color.White;
        label.Text = TextOf(label.Text, n);   // the clone's own text, then the number
        number.go.transform.LocalPosition = p;

        float r = GameRandom.Range(-moveAmount.X, moveAmount.X);
        var move = number.move;
        move.from = p;
        move.to = p + new Vector2(r, -moveAmount.Y);   // rises: y runs downward in the layout
        move.duration = duration * 0.75f;
        move.ResetToBeginning();
        move.PlayForward();

        var fade = number.fade;
        fade.from = label.Alpha;
        fade.to = 0f;
        fade.duration = duration;
        fade.ResetToBeginning();
        fade.PlayForward();

        number.age = 0f;
        number.lifetime = duration * 1.25f;
        number.go.SetActive(true);
        live.Add(number);
    }

    /// <summary>A screen point (pixels of <paramref name="view"/>) as a layout point measured from the
    /// layout's centre: the view's centre, halved in whole pixels, is taken off, and the rest is scaled
    /// to 1280 × 720.</summary>
    public static Vector2 ToInterface(Vector2 screen, Rectangle view)
    {
        if (view.Width <= 0 || view.Height <= 0) return Vector2.Zero;
        float cx = view.X + view.Width / 2, cy = view.Y + view.Height / 2;
        return new Vector2(
            (screen.X - cx) * UIRoot.ReferenceWidth / view.Width,
            (screen.Y - cy) * UIRoot.ReferenceHeight / view.Height);
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var number = live[i];
            number.age += dt;
            // A ten-thousandth of a second of slack: frame times summed in single precision fall a
            // hair short of a whole number of frames.
            if (number.age + 1e-4f < number.lifetime) continue;
            Release(number);
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }
    }

    protected internal override void OnDisable()
    {
        // A screen switched off takes its numbers with it; they start clean next time.
        for (int i = 0; i < live.Count; i++) Release(live[i]);
        live.Clear();
    }

    void Release(Number number)
    {
        number.move.enabled = false;
        number.fade.enabled = false;
        if (!number.go.IsDestroyed) number.go.SetActive(false);
        free.Add(number);
    }

    /// <summary>The prefix followed by the number; texts of 0..1999 are made once for each prefix.</summary>
    string TextOf(string prefix, int n)
    {
        if (!string.Equals(prefix, cachedPrefix, StringComparison.Ordinal))
        {
            Array.Clear(texts);
            cachedPrefix = prefix;
        }
        if ((uint)n < CachedNumbers) return texts[n] ??= prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    Number NewNumber()
    {
        var go = new GameObject("DamageNumber", gameObject);
        go.SetActive(false);
        var number = new Number
        {
            go = go,
            label = go.AddComponent<Label>(),
            move = go.AddComponent<TweenPosition>(),
            fade = go.AddComponent<TweenAlpha>(),
        };
        return number;
    }

    static Number Pop(List<Number> list)
    {
        var n = list[^1];
        list.RemoveAt(list.Count - 1);
        return n;
    }

    /// <summary>
    /// Builds a display under <paramref name="uiParent"/> (an object at the layout's origin, such as a
    /// UI root) at the layout's centre, with a sample label of its own: "-" before the number, the
    /// game's outlined text.
    /// </summary>
    public static ShowDamage Create(GameObject uiParent, WorldCamera? camera)
    {
        var go = new GameObject("DamageNumbers", uiParent);
        go.transform.LocalPosition = new Vector2(UIRoot.ReferenceWidth / 2, UIRoot.ReferenceHeight / 2);
        var sampleObject = new GameObject("SampleLabel", go);
        var sample = sampleObject.AddComponent<Label>();
        sample.Text = "-";
        sample.Font = UIFont.Text;
        sample.Effect = LabelEffect.Outline;
        sample.EffectDistance = 2f;
        sampleObject.SetActive(false);
        var display = go.AddComponent<ShowDamage>();
        display.sampleLabel = sample;
        display.gameMainCamera = camera;
        return display;
    }
}
