using Velthornix.Content.Sound;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Bundles;

/// <summary>The bundle "sounds": short synthesised interface sounds (clicks, windows, errors, rewards) and the hangar's fly-by.</summary>
public sealed class InterfaceSoundsBundle : IBundleSource
{
    /// <summary>The names of the sounds.</summary>
    public static readonly IReadOnlyList<string> Names = ["click", "open", "close", "error", "reward", "purchase", "notification", "tab", RoundWin, RoundDefeat, SelectModule, BuyShip, BuyModule, Sell];

    /// <summary>The end-of-round tone of a victory: a rising major arpeggio.</summary>
    public const string RoundWin = "round-win";

    /// <summary>The end-of-round tone of a defeat or a tie: a falling minor line.</summary>
    public const string RoundDefeat = "round-defeat";

    /// <summary>A module picked in the outfitting list: a short bright blip.</summary>
    public const string SelectModule = "select-module";

    /// <summary>A ship bought: a low swell under a rising chime.</summary>
    public const string BuyShip = "buy-ship";

    /// <summary>A module bought: a mechanical latch and a chime.</summary>
    public const string BuyModule = "buy-module";

    /// <summary>An item sold: a falling pair of tones.</summary>
    public const string Sell = "sell";

    /// <summary>The hangar's fly-by: a ship passing the bay's opening, about four seconds.</summary>
    public const string Flyby = "hangar-flyby";

    /// <inheritdoc />
    public string BundleName => "sounds";

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        foreach (var name in Names)
        {
            bundle.Add(name, AssetKind.Audio, Render(name).ToWav());
        }
        bundle.Add(Flyby, AssetKind.Audio, Render(Flyby).ToWav());
    }

    private static Synth Render(string name) => name switch
    {
        "click" => new Synth(0.06f).Tone(Waveform.Square, 0f, 0.05f, 1800f, 1200f, 0.5f, 0.001f, 0.04f).Normalize(0.6f),
        "tab" => new Synth(0.05f).Tone(Waveform.Triangle, 0f, 0.045f, 1400f, 1400f, 0.5f, 0.001f, 0.035f).Normalize(0.5f),
        "open" => new Synth(0.22f).Tone(Waveform.Sine, 0f, 0.2f, 440f, 880f, 0.6f, 0.01f, 0.08f)
            .Tone(Waveform.Noise, 0f, 0.08f, 0f, 0f, 0.08f, 0.002f, 0.07f).Normalize(0.6f),
        "close" => new Synth(0.2f).Tone(Waveform.Sine, 0f, 0.18f, 880f, 420f, 0.6f, 0.01f, 0.08f).Normalize(0.6f),
        "error" => new Synth(0.4f).Tone(Waveform.Square, 0f, 0.15f, 220f, 220f, 0.5f, 0.005f, 0.03f)
            .Tone(Waveform.Square, 0.2f, 0.18f, 165f, 165f, 0.5f, 0.005f, 0.05f).Normalize(0.6f),
        "reward" => new Synth(0.6f).Tone(Waveform.Triangle, 0f, 0.14f, 523.25f, 523.25f, 0.5f)
            .Tone(Waveform.Triangle, 0.12f, 0.14f, 659.25f, 659.25f, 0.5f)
            .Tone(Waveform.Triangle, 0.24f, 0.34f, 783.99f, 783.99f, 0.5f, 0.005f, 0.25f)
            .Tone(Waveform.Sine, 0.24f, 0.34f, 1567.98f, 1567.98f, 0.15f, 0.005f, 0.25f).Normalize(0.7f),
        "purchase" => new Synth(0.35f).Tone(Waveform.Sine, 0f, 0.1f, 987.77f, 987.77f, 0.5f)
            .Tone(Waveform.Sine, 0.08f, 0.25f, 1318.51f, 1318.51f, 0.5f, 0.005f, 0.2f)
            .Tone(Waveform.Noise, 0f, 0.03f, 0f, 0f, 0.1f, 0.001f, 0.02f).Normalize(0.6f),
        SelectModule => new Synth(0.08f).Tone(Waveform.Triangle, 0f, 0.07f, 1200f, 1600f, 0.5f, 0.002f, 0.05f).Normalize(0.5f),
        BuyShip => new Synth(0.7f).Tone(Waveform.Square, 0f, 0.6f, 110f, 165f, 0.15f, 0.05f, 0.3f)
            .Tone(Waveform.Sine, 0.1f, 0.18f, 659.25f, 659.25f, 0.5f)
            .Tone(Waveform.Sine, 0.26f, 0.4f, 987.77f, 987.77f, 0.5f, 0.005f, 0.3f).Normalize(0.7f),
        BuyModule => new Synth(0.4f).Tone(Waveform.Noise, 0f, 0.04f, 0f, 0f, 0.3f, 0.001f, 0.03f)
            .Tone(Waveform.Square, 0f, 0.05f, 300f, 200f, 0.3f, 0.001f, 0.04f)
            .Tone(Waveform.Sine, 0.08f, 0.28f, 1174.66f, 1174.66f, 0.5f, 0.005f, 0.22f).Normalize(0.6f),
        Sell => new Synth(0.4f).Tone(Waveform.Sine, 0f, 0.14f, 880f, 880f, 0.5f)
            .Tone(Waveform.Sine, 0.13f, 0.24f, 659.25f, 587.33f, 0.5f, 0.005f, 0.2f).Normalize(0.6f),
        // A ship passing the bay's opening: a low engine rumble swelling and falling away, and a whine that drops as it goes.
        Flyby => new Synth(4f).Tone(Waveform.Noise, 0f, 4f, 0f, 0f, 0.45f, 1.6f, 2.2f)
            .Tone(Waveform.Square, 0f, 4f, 70f, 55f, 0.12f, 1.6f, 2.2f)
            .Tone(Waveform.Sine, 0.5f, 3.2f, 900f, 420f, 0.12f, 1.2f, 1.8f).Normalize(0.7f),
        RoundWin => new Synth(1.2f).Tone(Waveform.Triangle, 0f, 0.2f, 392f, 392f, 0.5f)
            .Tone(Waveform.Triangle, 0.18f, 0.2f, 523.25f, 523.25f, 0.5f)
            .Tone(Waveform.Triangle, 0.36f, 0.2f, 659.25f, 659.25f, 0.5f)
            .Tone(Waveform.Triangle, 0.54f, 0.6f, 783.99f, 783.99f, 0.5f, 0.005f, 0.45f)
            .Tone(Waveform.Sine, 0.54f, 0.6f, 1567.98f, 1567.98f, 0.12f, 0.005f, 0.45f).Normalize(0.7f),
        RoundDefeat => new Synth(1.2f).Tone(Waveform.Sine, 0f, 0.3f, 440f, 440f, 0.5f)
            .Tone(Waveform.Sine, 0.28f, 0.3f, 392f, 392f, 0.5f)
            .Tone(Waveform.Sine, 0.56f, 0.6f, 329.63f, 311.13f, 0.5f, 0.01f, 0.5f)
            .Tone(Waveform.Triangle, 0.56f, 0.6f, 164.81f, 155.56f, 0.2f, 0.01f, 0.5f).Normalize(0.7f),
        _ => new Synth(0.3f).Tone(Waveform.Sine, 0f, 0.12f, 659.25f, 659.25f, 0.5f)
            .Tone(Waveform.Sine, 0.12f, 0.16f, 987.77f, 987.77f, 0.5f, 0.005f, 0.12f).Normalize(0.6f),
    };
}
