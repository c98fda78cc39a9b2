namespace Brawnix.Platform;

/// <summary>
/// The frame's input for game code. The window host publishes one <see cref="InputSnapshot"/> per
/// frame, before the frame runs, through <see cref="Feed"/>; game code reads <see cref="Current"/> and
/// nothing else of the devices. Headless runs leave it empty (nothing pressed); a test sets
/// <see cref="Current"/> itself and puts it back with <see cref="Reset"/>.
/// </summary>
public static class Input
{
    static InputMapper mapper = new();

    /// <summary>This frame's snapshot.</summary>
    public static InputSnapshot Current { get; set; }

    /// <summary>The bindings in use: the game's, handed over at start-up with <see cref="UseBindings"/>
    /// (none bound before that).</summary>
    public static InputBindings Bindings => mapper.Bindings;

    /// <summary>Chooses the bindings (the game's everyday set, or its development set with --dev).</summary>
    public static void UseBindings(InputBindings bindings) => mapper.Bindings = bindings ?? new InputBindings();

    /// <summary>Maps the window's raw input for this frame and publishes it as <see cref="Current"/>.
    /// <paramref name="pointerOverUI"/>: the on-screen buttons took the pointer this frame.</summary>
    public static void Feed(in WindowInput input, bool pointerOverUI) => Current = mapper.Map(input, pointerOverUI);

    /// <summary>Back to nothing pressed and a fresh mapper; the bindings in use stay.</summary>
    public static void Reset()
    {
        Current = default;
        mapper = new InputMapper(mapper.Bindings);
    }
}
