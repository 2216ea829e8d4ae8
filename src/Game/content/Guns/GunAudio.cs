/*
 * Builds gun sound effects in code from oscillators, filtered noise and envelopes, with no
 * recorded samples. Each private lazy field pairs a clip name with a recipe and its numbers, and
 * the matching public property reads that field's value, so the first read runs the recipe. A
 * recipe shapes float sample buffers with the imported synthesis helpers, layers them by mixing,
 * sets the level and turns the result into a clip. Looping sounds also pass through Seamless,
 * which shortens the buffer, so their source lengths are chosen with that loss in mind. The fields
 * are independent of each other and can be first read in any order.
 */
using static DeadshotOps.Engine.AudioSynth;
using static DeadshotOps.Game.Foley;

namespace DeadshotOps.Game;

/// <summary>
/// The sounds of the gun line-up, synthesised once per run on first use and shared (clips are read-only data):
/// shots, reloads, pumps and bolts, loops for the minigun's servo, the flame and the chainsaw, and the projectiles'
/// own noises. The pistol and the rifle use the player's own sounds.
/// </summary>
public static class GunAudio
{
    /// <summary>
    /// Only wraps the recipe, so initialising the class synthesises nothing. In this mode one
    /// thread runs the recipe while others asking for the same clip wait for it, and an exception
    /// from the recipe is kept and thrown again on later reads.
    /// </summary>
    private static Lazy<AudioClip> Make(Func<AudioClip> f) => new(f, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---- shots ----
    private static readonly Lazy<AudioClip> revolverShot = Make(() => Shot("revolverShot", 31, 0.5f, 2100f, 80f, 0.06f, 0.5f));
    private static readonly Lazy<AudioClip> smgShot = Make(() => Shot("smgShot", 37, 0.16f, 3800f, 160f, 0.025f, 0.15f));
    private static readonly Lazy<AudioClip> shotgunShot = Make(() => Shot("shotgunShot", 41, 0.7f, 1500f, 60f, 0.09f, 0.7f));
    private static readonly Lazy<AudioClip> slugShot = Make(() => Shot("slugShot", 43, 0.75f, 1200f, 52f, 0.1f, 0.8f));
    private static readonly Lazy<AudioClip> sniperShot = Make(() => Shot("sniperShot", 47, 1.1f, 3000f, 70f, 0.05f, 1f));
    private static readonly Lazy<AudioClip> mgShot = Make(() => Shot("mgShot", 53, 0.26f, 2300f, 90f, 0.04f, 0.3f));
    private static readonly Lazy<AudioClip> minigunShot = Make(() => Shot("minigunShot", 59, 0.12f, 3200f, 120f, 0.02f, 0.12f));
    private static readonly Lazy<AudioClip> akimboShot = Make(() => Shot("akimboShot", 61, 0.22f, 3600f, 150f, 0.03f, 0.2f));
    /// <summary>
    /// The 0.45 s is the length without echo; Zap adds 0.12 s for the echo, so the finished clip
    /// lasts 0.57 s.
    /// </summary>
    private static readonly Lazy<AudioClip> blasterShot = Make(() => Zap("blasterShot", 900f, 140f, 0.45f, Waveform.Saw, 67));
    private static readonly Lazy<AudioClip> pulseShot = Make(() => Zap("pulseShot", 2400f, 600f, 0.16f, Waveform.Square, 71));
    private static readonly Lazy<AudioClip> rocketLaunch = Make(BuildRocketLaunch);
    private static readonly Lazy<AudioClip> launcherThump = Make(BuildLauncherThump);
    private static readonly Lazy<AudioClip> crossbowTwang = Make(() => Twang("crossbowTwang", 180f, 0.45f, 0.9f, 73));
    private static readonly Lazy<AudioClip> bowTwang = Make(() => Twang("bowTwang", 260f, 0.35f, 0.6f, 79));
    private static readonly Lazy<AudioClip> bottleLight = Make(() => Whoosh("bottleLight", 0.55f, 300f, 1800f, 0.6f, 83));
    private static readonly Lazy<AudioClip> flameLoop = Make(BuildFlameLoop);

    // ---- melee ----
    private static readonly Lazy<AudioClip> knifeSwish = Make(() => Whoosh("knifeSwish", 0.22f, 900f, 3000f, 0.5f, 89));
    private static readonly Lazy<AudioClip> batSwoosh = Make(() => Whoosh("batSwoosh", 0.45f, 160f, 700f, 0.8f, 97));
    private static readonly Lazy<AudioClip> shieldBash = Make(() => Thud("shieldBash", 0.4f, 95f, 0.9f, 101, true));
    private static readonly Lazy<AudioClip> torchSwish = Make(() => Whoosh("torchSwish", 0.3f, 400f, 1500f, 0.6f, 103));
    /// <summary>
    /// One click, at the very start of the clip, so the sound follows its trigger without delay.
    /// </summary>
    private static readonly Lazy<AudioClip> torchClick = Make(() => Clicks("torchClick", 0.12f, 0f));
    private static readonly Lazy<AudioClip> chainsawIdle = Make(() => Engine("chainsawIdle", 26f, 0.5f, 107));
    private static readonly Lazy<AudioClip> chainsawRev = Make(() => Engine("chainsawRev", 68f, 0.9f, 109));
    private static readonly Lazy<AudioClip> chargeToss = Make(() => Whoosh("chargeToss", 0.3f, 250f, 1100f, 0.45f, 113));
    private static readonly Lazy<AudioClip> detonatorBeep = Make(BuildDetonatorBeep);

    // ---- reloads and actions ----
    private static readonly Lazy<AudioClip> pump = Make(() => Clicks("pump", 0.55f, 0.02f, 0.3f));
    private static readonly Lazy<AudioClip> bolt = Make(() => Clicks("bolt", 0.7f, 0.03f, 0.22f, 0.45f, 0.62f));
    private static readonly Lazy<AudioClip> shellIn = Make(() => Clicks("shellIn", 0.3f, 0.12f));
    private static readonly Lazy<AudioClip> portOpen = Make(() => Clicks("portOpen", 0.25f, 0.05f));
    /// <summary>
    /// The marks are shares of the length: out at 0.14 × 1.5 = 0.21 s, in at 0.78 s, bolt at 0.9 s.
    /// The length equals the Machine Pistol's reloadClip in GunLineup, so change the two together.
    /// </summary>
    private static readonly Lazy<AudioClip> smgReload = Make(() => Reload("smgReload", 1.5f, 0.14f, 0.52f, 0.6f));
    private static readonly Lazy<AudioClip> revolverReload = Make(BuildRevolverReload);
    private static readonly Lazy<AudioClip> sniperReload = Make(() => Reload("sniperReload", 2.2f, 0.1f, 0.55f, 0.9f));
    private static readonly Lazy<AudioClip> blasterReload = Make(() => Charge("blasterReload", 2f, 0.55f, 127));
    /// <summary>
    /// Equals the Pulse Rifle's 1.8 s reloadClip. The new cell goes in at 0.45 × 1.8 = 0.81 s and
    /// the whine fills nearly all the rest.
    /// </summary>
    private static readonly Lazy<AudioClip> cellSwap = Make(() => Charge("cellSwap", 1.8f, 0.45f, 131));
    private static readonly Lazy<AudioClip> mgReload = Make(() => Reload("mgReload", 3.6f, 0.1f, 0.45f, 0.82f));
    private static readonly Lazy<AudioClip> beltReload = Make(() => Reload("beltReload", 4.8f, 0.12f, 0.6f, 0.8f));
    private static readonly Lazy<AudioClip> minigunReload = Make(() => Reload("minigunReload", 4.2f, 0.1f, 0.5f, 0.75f));
    private static readonly Lazy<AudioClip> akimboReload = Make(() => Reload("akimboReload", 2.3f, 0.1f, 0.4f, 0.7f));
    private static readonly Lazy<AudioClip> nock = Make(() => Whoosh("nock", 0.4f, 600f, 1500f, 0.3f, 137));
    private static readonly Lazy<AudioClip> stringDraw = Make(BuildStringDraw);
    /// <summary>
    /// Marks given to Clicks are seconds, not shares as in Reload: 1.6 falls inside this 2 s clip
    /// only when read that way.
    /// </summary>
    private static readonly Lazy<AudioClip> crossbowReload = Make(() => Clicks("crossbowReload", 2f, 0.15f, 0.9f, 1.6f));
    private static readonly Lazy<AudioClip> bottleReady = Make(() => Clicks("bottleReady", 0.4f, 0.05f, 0.2f));
    private static readonly Lazy<AudioClip> canisterSwap = Make(() => Reload("canisterSwap", 3f, 0.12f, 0.5f, 0.85f));
    private static readonly Lazy<AudioClip> breakOpen = Make(() => Clicks("breakOpen", 0.3f, 0.02f));
    private static readonly Lazy<AudioClip> breakClose = Make(() => Clicks("breakClose", 0.3f, 0f, 0.04f));
    private static readonly Lazy<AudioClip> rocketReload = Make(() => Reload("rocketReload", 3f, 0.2f, 0.6f, 0.85f));
    private static readonly Lazy<AudioClip> chargeReady = Make(() => Clicks("chargeReady", 1.2f, 0.3f, 0.7f));
    private static readonly Lazy<AudioClip> servo = Make(BuildServoLoop);

    // ---- what projectiles make ----
    private static readonly Lazy<AudioClip> arrowHit = Make(() => Thud("arrowHit", 0.2f, 220f, 0.7f, 139, false));
    private static readonly Lazy<AudioClip> rocketFlight = Make(BuildRocketFlight);
    private static readonly Lazy<AudioClip> fireCrackle = Make(BuildFireCrackle);
    /// <summary>
    /// One lazy value holds all the variants, so the first request builds the three together. This
    /// array is the master copy; callers get clones and can reorder them without disturbing each
    /// other, though the clips inside are shared. Blast uses seed to seed + 2, so seeds 6 apart
    /// give each variant its own noise.
    /// </summary>
    private static readonly Lazy<AudioClip[]> blasts = Make2(() => new[]
    {
        Blast("blast1", 1.8f, 151),
        Blast("blast2", 2.1f, 157),
        Blast("blast3", 1.6f, 163),
    });
    private static readonly Lazy<AudioClip[]> fireBursts = Make2(() => new[]
    {
        FireBurst("fireBurst1", 1.1f, 167),
        FireBurst("fireBurst2", 1.3f, 173),
    });

    /// <summary>
    /// The array counterpart of Make, with the same locking and the same handling of exceptions.
    /// </summary>
    private static Lazy<AudioClip[]> Make2(Func<AudioClip[]> f) => new(f, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The first read pays for the synthesis on the calling thread; later reads return the same
    /// clip object. To avoid a pause in play, read the property beforehand.
    /// </summary>
    public static AudioClip RevolverShot => revolverShot.Value;
    public static AudioClip SmgShot => smgShot.Value;
    public static AudioClip ShotgunShot => shotgunShot.Value;
    public static AudioClip SlugShot => slugShot.Value;
    public static AudioClip SniperShot => sniperShot.Value;
    public static AudioClip MgShot => mgShot.Value;
    public static AudioClip MinigunShot => minigunShot.Value;
    public static AudioClip AkimboShot => akimboShot.Value;
    public static AudioClip BlasterShot => blasterShot.Value;
    public static AudioClip PulseShot => pulseShot.Value;
    public static AudioClip RocketLaunch => rocketLaunch.Value;
    public static AudioClip LauncherThump => launcherThump.Value;
    public static AudioClip CrossbowTwang => crossbowTwang.Value;
    public static AudioClip BowTwang => bowTwang.Value;
    public static AudioClip BottleLight => bottleLight.Value;

    /// <summary>The flame's roar; it loops while the trigger is held.</summary>
    public static AudioClip FlameLoop => flameLoop.Value;

    public static AudioClip KnifeSwish => knifeSwish.Value;
    public static AudioClip BatSwoosh => batSwoosh.Value;
    public static AudioClip ShieldBash => shieldBash.Value;
    public static AudioClip TorchSwish => torchSwish.Value;
    public static AudioClip TorchClick => torchClick.Value;
    public static AudioClip ChainsawIdle => chainsawIdle.Value;
    public static AudioClip ChainsawRev => chainsawRev.Value;
    public static AudioClip ChargeToss => chargeToss.Value;
    public static AudioClip DetonatorBeep => detonatorBeep.Value;

    public static AudioClip Pump => pump.Value;
    public static AudioClip Bolt => bolt.Value;
    public static AudioClip ShellIn => shellIn.Value;
    public static AudioClip PortOpen => portOpen.Value;
    public static AudioClip SmgReload => smgReload.Value;
    public static AudioClip RevolverReload => revolverReload.Value;
    public static AudioClip SniperReload => sniperReload.Value;
    public static AudioClip BlasterReload => blasterReload.Value;
    public static AudioClip CellSwap => cellSwap.Value;
    public static AudioClip MgReload => mgReload.Value;
    public static AudioClip BeltReload => beltReload.Value;
    public static AudioClip MinigunReload => minigunReload.Value;
    public static AudioClip AkimboReload => akimboReload.Value;
    public static AudioClip Nock => nock.Value;
    public static AudioClip StringDraw => stringDraw.Value;
    public static AudioClip CrossbowReload => crossbowReload.Value;
    public static AudioClip BottleReady => bottleReady.Value;
    public static AudioClip CanisterSwap => canisterSwap.Value;
    public static AudioClip BreakOpen => breakOpen.Value;
    public static AudioClip BreakClose => breakClose.Value;
    public static AudioClip RocketReload => rocketReload.Value;
    public static AudioClip ChargeReady => chargeReady.Value;

    /// <summary>The minigun's servo whine; it loops while the barrels turn.</summary>
    public static AudioClip Servo => servo.Value;

    public static AudioClip ArrowHit => arrowHit.Value;

    /// <summary>A rocket's motor, looped on the rocket while it flies.</summary>
    public static AudioClip RocketFlight => rocketFlight.Value;

    /// <summary>A patch of fire crackling, looped.</summary>
    public static AudioClip FireCrackle => fireCrackle.Value;

    /// <summary>Rocket and launcher blasts (a fresh array each call: each explosion rotates its own copy).</summary>
    public static AudioClip?[] Blasts() => (AudioClip?[])blasts.Value.Clone();

    /// <summary>A bottle bursting into flame (a fresh array each call).</summary>
    public static AudioClip?[] FireBursts() => (AudioClip?[])fireBursts.Value.Clone();

    // ---- recipes ----

    // A crack of bright noise over a falling low thump, with a room tail whose length sets the gun's size.
    private static AudioClip Shot(string name, int seed, float seconds, float crackHz, float thumpHz, float crack, float tailShare)
    {
        // The crack value sets the decay of three layers at different scales: for the revolver's
        // 0.06 the body gets 0.132, the snap 0.03 and the thump 0.15. The three noise layers take
        // seed, seed + 1 and seed + 2 so that they don't repeat one another.
        var body = LowPass(ExpDecay(Noise(seconds, seed, 1f), crack * 2.2f), crackHz);
        var snap = HighPass(ExpDecay(Noise(seconds, seed + 1, 0.8f), crack * 0.5f), 1800f);
        // The thump glides from 1.8 to 0.6 times the given pitch, so the revolver's 80 Hz runs
        // from 144 down to 48 Hz.
        var thump = ExpDecay(Sweep(Waveform.Sine, thumpHz * 1.8f, thumpHz * 0.6f, seconds, 0.9f), crack * 2.5f);
        // tailShare acts twice, on loudness and on decay. The sniper's 1 gives noise at 0.4 with a
        // decay of 1.1 × 0.55 = 0.605; the machine pistol's 0.15 gives about 0.27 with a decay of
        // 0.16 × 0.295, or about 0.047.
        var tail = LowPass(ExpDecay(Noise(seconds, seed + 2, 0.25f + 0.15f * tailShare, NoiseColor.Pink), seconds * (0.25f + 0.3f * tailShare)), 900f);
        // The level is set after the soft clipping, so the drive changes the tone and density of
        // the shot while 0.95 alone decides how high it finally peaks.
        return ToClip(name, Normalize(SoftClip(Mix(body, snap, thump, tail), 2.5f), 0.95f));
    }

    // An energy shot: a fast falling glide through a buzzy wave, a fizz and a short echo.
    private static AudioClip Zap(string name, float fromHz, float toHz, float seconds, Waveform wave, int seed)
    {
        var glide = ExpDecay(Sweep(wave, fromHz, toHz, seconds, 0.7f), seconds * 0.35f);
        // A quarter of the frequency is two octaves down: the blaster's 900 to 140 Hz glide gets
        // 225 to 35 Hz beneath it.
        var sub = ExpDecay(Sweep(Waveform.Sine, fromHz * 0.25f, toHz * 0.25f, seconds, 0.6f), seconds * 0.3f);
        var fizz = HighPass(ExpDecay(Noise(seconds, seed, 0.3f), seconds * 0.15f), 3000f);
        var s = Mix(LowPass(glide, 5000f), sub, fizz);
        // The echo works on a clone because the dry signal is still needed at full level in the
        // mix below.
        var echo = Gain((float[])s.Clone(), 0.3f);
        // The echo starts 0.1 s late and lasts as long as the shot, so it needs 0.1 s of extra
        // room; 0.12 s leaves a 0.02 s margin. Raise this if the echo's delay grows.
        var withEcho = Silence(seconds + 0.12f);
        MixInto(withEcho, s, 0f);
        MixInto(withEcho, echo, 0.1f);
        return ToClip(name, Normalize(SoftClip(withEcho, 1.8f), 0.9f));
    }

    private static AudioClip BuildRocketLaunch()
    {
        const float seconds = 1.2f;
        var pop = ExpDecay(Sweep(Waveform.Sine, 140f, 50f, seconds, 1f), 0.08f);
        var blastNoise = LowPass(ExpDecay(Noise(seconds, 181, 1f, NoiseColor.Brown), 0.15f), 1200f);
        // The pop and the blast noise die away early, so this layer carries the rest of the 1.2 s.
        // Its 0.6 s release takes up the second half of the clip.
        var hiss = Adsr(HighPass(Noise(seconds, 182, 0.5f), 1500f), 0.02f, 0.2f, 0.5f, 0.6f);
        return ToClip("rocketLaunch", Normalize(SoftClip(Mix(pop, blastNoise, hiss), 2f), 0.95f));
    }

    private static AudioClip BuildLauncherThump()
    {
        const float seconds = 0.45f;
        var thunk = ExpDecay(Sweep(Waveform.Sine, 160f, 55f, seconds, 1f), 0.07f);
        var puff = LowPass(ExpDecay(Noise(seconds, 191, 0.6f, NoiseColor.Pink), 0.05f), 900f);
        var clack = HighPass(ExpDecay(Noise(seconds, 192, 0.3f), 0.01f), 2500f);
        // There is no soft clipping here, unlike the rocket launch, so the layers are only scaled
        // and keep their shape.
        return ToClip("launcherThump", Normalize(Mix(thunk, puff, clack), 0.9f));
    }

    // A plucked string: a bright falling tone with a wooden knock under it.
    private static AudioClip Twang(string name, float hz, float seconds, float knock, int seed)
    {
        // The pitch settles from 1.3 times the note onto the note itself, as a string does when
        // its tension drops after release: the bow goes from 338 to 260 Hz.
        var str = ExpDecay(Sweep(Waveform.Triangle, hz * 1.3f, hz, seconds, 0.8f), seconds * 0.3f);
        // Slightly sharp of the octave (525.2 rather than 520 Hz for the bow) and decaying in half
        // the string's time, so the brightness fades first.
        var harmonic = ExpDecay(Tone(Waveform.Sine, hz * 2.02f, seconds, 0.3f), seconds * 0.15f);
        // knock is the loudness of this layer only. Its decay is fixed, so a longer string sound
        // doesn't lengthen the knock.
        var body = LowPass(ExpDecay(Noise(seconds, seed, knock, NoiseColor.Brown), 0.02f), 700f);
        var whip = HighPass(ExpDecay(Noise(seconds, seed + 1, 0.35f), 0.03f), 2000f);
        return ToClip(name, Normalize(Mix(str, harmonic, body, whip), 0.85f));
    }

    private static AudioClip BuildStringDraw()
    {
        const float seconds = 0.8f;
        var creak = LowPass(Mix(Sweep(Waveform.Saw, 90f, 140f, seconds, 0.25f), Noise(seconds, 197, 0.2f, NoiseColor.Pink)), 1400f);
        // The envelope fades the steady creak in over 0.1 s and out over the last 0.2 s; without
        // it the tone would start and stop abruptly.
        return ToClip("stringDraw", Normalize(Adsr(creak, 0.1f, 0.2f, 0.7f, 0.2f), 0.5f));
    }

    /// <summary>
    /// The Foley qualifier is required: this method hides the imported one of the same name. Pitch
    /// settings, seed and level are the same for each caller, so these clips differ only in length
    /// and in when the clicks fall.
    /// </summary>
    private static AudioClip Clicks(string name, float seconds, params float[] at) =>
        Foley.Clicks(name, seconds, 1700f, 450f, 211, 0.85f, at);

    // Magazine out at the first mark, a rattle, in at the second, the bolt at the third (shares of the length).
    private static AudioClip Reload(string name, float seconds, float outAt, float inAt, float boltAt)
    {
        var s = Silence(seconds);
        // Derived from the name's length, so it is the same on every run, which a string hash
        // would not be. Names of equal length share a seed: sniperReload and rocketReload both get
        // 84 and differ by timing. Renaming a clip to another length changes its sound.
        var seed = name.Length * 7;
        MixInto(s, Click(0.1f, 1500f, seed, 0.9f), seconds * outAt);
        // The 0.08 is inside the multiplication, so the rattle's delay after the magazine leaves
        // stretches with the reload: 0.12 s in a 1.5 s reload, 0.288 s in a 3.6 s one.
        MixInto(s, LowPass(ExpDecay(Noise(0.25f, seed + 1, 0.3f), 0.08f), 2500f), seconds * (outAt + 0.08f));
        MixInto(s, Click(0.1f, 1850f, seed + 2, 1f), seconds * inAt);
        // Here the 0.05 is in seconds, outside the multiplication, so the double snap of the
        // magazine seating keeps its tight gap however long the reload is.
        MixInto(s, Click(0.08f, 2350f, seed + 3, 0.8f), seconds * inAt + 0.05f);
        // This click lasts 0.12 s, so boltAt has to leave that much room. The latest one, the
        // sniper's, starts at 0.9 × 2.2 = 1.98 s and ends at 2.1 s.
        MixInto(s, Click(0.12f, 1250f, seed + 4, 1f), seconds * boltAt);
        return ToClip(name, Normalize(s, 0.8f));
    }

    private static AudioClip BuildRevolverReload()
    {
        const float seconds = 1.6f;
        // The marks in this recipe are seconds, not shares, so changing the length means moving
        // them by hand. The six case tones climb from 3800 to 5300 Hz between 0.5 and 0.625 s.
        var s = Silence(seconds);
        MixInto(s, Click(0.1f, 1300f, 221, 0.9f), 0.1f);
        // the cases tinkling out
        for (var i = 0; i < 6; i++) MixInto(s, ExpDecay(Tone(Waveform.Sine, 3800f + 300f * i, 0.08f, 0.25f), 0.02f), 0.5f + i * 0.025f);
        MixInto(s, Click(0.1f, 1600f, 222, 1f), 0.95f);
        // the cylinder spun home
        for (var i = 0; i < 5; i++) MixInto(s, Click(0.03f, 2400f, 223 + i, 0.4f), 1.3f + i * 0.03f);
        // Ends at 1.58 s, just inside the 1.6 s buffer, and follows the last spin click, which
        // ends at 1.45 s.
        MixInto(s, Click(0.1f, 1100f, 230, 1f), 1.48f);
        return ToClip("revolverReload", Normalize(s, 0.8f));
    }

    // Out with the old cell, in with the new, then a rising charge whine.
    private static AudioClip Charge(string name, float seconds, float inAt, int seed)
    {
        var s = Silence(seconds);
        MixInto(s, Click(0.1f, 1400f, seed, 0.9f), seconds * 0.12f);
        MixInto(s, Click(0.1f, 1900f, seed + 1, 1f), seconds * inAt);
        // The whine starts 0.03 s after the cell goes in, and taking 0.05 s off makes it end 0.02
        // s before the clip does. For the blaster: 2 × 0.45 − 0.05 = 0.85 s, running from 1.13 to
        // 1.98 s. A later inAt shortens it, and it must stay well above zero.
        var rise = seconds * (1f - inAt) - 0.05f;
        // Both sweeps rise by the same ratio, which keeps the quiet square an octave below the
        // sine from start to end.
        var whine = Adsr(Mix(Sweep(Waveform.Sine, 300f, 2200f, rise, 0.4f), Sweep(Waveform.Square, 150f, 1100f, rise, 0.08f)), 0.05f, 0.1f, 0.8f, 0.1f);
        MixInto(s, whine, seconds * inAt + 0.03f);
        return ToClip(name, Normalize(s, 0.75f));
    }

    // Loops: a whole number of cycles long, ends faded into each other, so they repeat without a seam.
    private static float[] Seamless(float[] s, float overlap)
    {
        var n = SampleCount(overlap);
        // With no overlap, or one that takes half the buffer or more, the input array itself comes
        // back, unfaded and at full length.
        if (n <= 0 || n * 2 >= s.Length) return s;
        // The loop is shorter than its source by the overlap: 1.05 s with 0.05 s of overlap
        // repeats every 1 s. Pitched sources need whole cycles in this shortened length.
        var result = new float[s.Length - n];
        Array.Copy(s, result, result.Length);
        // The first sample comes wholly from the start of the cut-off tail, which directly
        // followed the last sample kept, so the jump back to the start is continuous. The weight
        // then moves steadily to the head, which has taken over completely by sample n.
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            result[i] = s[i] * t + s[s.Length - n + i] * (1f - t);
        }
        return result;
    }

    private static AudioClip BuildServoLoop()
    {
        // Loses 0.05 s in Seamless and loops at 1 s, where 110, 220 and 880 Hz each fit a whole
        // number of cycles. The faded ends are then in phase; a fractional frequency would make
        // the hum waver at the seam.
        const float seconds = 1.05f;
        var hum = Mix(Tone(Waveform.Saw, 110f, seconds, 0.25f), Tone(Waveform.Sine, 220f, seconds, 0.35f), Tone(Waveform.Sine, 880f, seconds, 0.08f));
        var whir = LowPass(Noise(seconds, 241, 0.25f, NoiseColor.Pink), 2500f);
        // Filtering comes before Seamless so that the filter's start-up falls in the head being
        // faded in. Filtering the finished loop would put that start-up at the seam.
        return ToClip("servo", Normalize(Seamless(LowPass(Mix(hum, whir), 3000f), 0.05f), 0.55f));
    }

    private static AudioClip BuildFlameLoop()
    {
        // The loop comes out at 1 s after the 0.1 s overlap. This is all noise, with no phase to
        // match, so the length can be changed freely.
        const float seconds = 1.1f;
        var roar = LowPass(Noise(seconds, 251, 1f, NoiseColor.Brown), 800f);
        var hiss = HighPass(Noise(seconds, 252, 0.3f), 2500f);
        return ToClip("flameLoop", Normalize(Seamless(Mix(roar, hiss), 0.1f), 0.75f));
    }

    // A two-stroke engine: pulses at the firing rate through a muffled saw.
    private static AudioClip Engine(string name, float hz, float gain, int seed)
    {
        // Loops at 1 s, so hz should be a whole number; the saw at twice that rate then fits as
        // well (26 and 52 for idle, 68 and 136 for revving).
        const float seconds = 1.05f;
        var buzz = LowPass(Tone(Waveform.Saw, hz * 2f, seconds, 0.6f), 1600f);
        var chop = Tone(Waveform.Square, hz, seconds, 1f);
        // The square swings between +1 and −1, so the factor alternates between 1 and 0.1: each
        // pulse drops to a tenth rather than to silence, which keeps the engine continuous.
        for (var i = 0; i < buzz.Length; i++) buzz[i] *= 0.55f + 0.45f * chop[i];
        var rattle = LowPass(Noise(seconds, seed, 0.3f * gain, NoiseColor.Pink), 3000f);
        // gain reaches the result in two ways: through the share of rattle in the mix, and through
        // this level, 0.55 for idle at 0.5 and 0.71 for revving at 0.9. Normalising would cancel
        // it if it only scaled the mix.
        return ToClip(name, Normalize(Seamless(Mix(buzz, rattle), 0.05f), 0.35f + 0.4f * gain));
    }

    private static AudioClip BuildDetonatorBeep()
    {
        // Room for the three parts in turn: the low beep to 0.08 s, the high one from 0.1 to 0.22
        // s, and the click from 0.25 to 0.33 s.
        var s = Silence(0.4f);
        MixInto(s, Adsr(Tone(Waveform.Square, 1760f, 0.08f, 0.4f), 0.002f, 0.02f, 0.8f, 0.02f), 0f);
        MixInto(s, Adsr(Tone(Waveform.Square, 2350f, 0.12f, 0.4f), 0.002f, 0.02f, 0.8f, 0.03f), 0.1f);
        MixInto(s, Click(0.08f, 1200f, 261, 0.8f), 0.25f);
        return ToClip("detonatorBeep", Normalize(s, 0.6f));
    }

    private static AudioClip BuildRocketFlight()
    {
        // Loops at 0.97 s after the 0.08 s overlap; both layers are noise, so no cycle count has
        // to fit.
        const float seconds = 1.05f;
        var roar = LowPass(Noise(seconds, 271, 1f, NoiseColor.Pink), 1800f);
        var hiss = HighPass(Noise(seconds, 272, 0.4f), 3000f);
        return ToClip("rocketFlight", Normalize(Seamless(Mix(roar, hiss), 0.08f), 0.6f));
    }

    private static AudioClip BuildFireCrackle()
    {
        const float seconds = 1.6f;
        var bed = LowPass(Noise(seconds, 281, 0.5f, NoiseColor.Brown), 500f);
        var s = Mix(bed);
        // The fixed seed makes the pattern of crackles repeatable from run to run.
        var r = new System.Random(283);
        // Each crackle draws its loudness first (0.5 to 1) and its start second, so swapping or
        // adding draws reshuffles the pattern. Starts stay below 1.55 s, which lets a 0.03 s
        // crackle finish inside the 1.6 s buffer.
        for (var i = 0; i < 26; i++)
            MixInto(s, HighPass(ExpDecay(Noise(0.03f, 284 + i, 0.5f + 0.5f * (float)r.NextDouble()), 0.004f), 1500f), (float)r.NextDouble() * (seconds - 0.05f));
        return ToClip("fireCrackle", Normalize(Seamless(s, 0.1f), 0.5f));
    }

    private static AudioClip Blast(string name, float seconds, int seed)
    {
        // The boom, sub and debris decay in proportion to the length, while the crack keeps a
        // fixed 0.05. A longer blast therefore rumbles on without a softer onset: at 1.8 s the
        // boom gets 0.54 and the debris 0.9.
        var boom = LowPass(ExpDecay(Noise(seconds, seed, 1f, NoiseColor.Brown), seconds * 0.3f), 380f);
        var crack = HighPass(ExpDecay(Noise(seconds, seed + 1, 0.7f), 0.05f), 900f);
        var sub = ExpDecay(Sweep(Waveform.Sine, 70f, 24f, seconds, 1f), seconds * 0.3f);
        var debris = LowPass(ExpDecay(Noise(seconds, seed + 2, 0.25f, NoiseColor.Pink), seconds * 0.5f), 2500f);
        return ToClip(name, Normalize(SoftClip(Mix(boom, crack, sub, debris), 2.2f), 0.97f));
    }

    private static AudioClip FireBurst(string name, float seconds, int seed)
    {
        var glass = ExpDecay(Mix(Tone(Waveform.Sine, 3300f, 0.3f, 0.3f), Tone(Waveform.Sine, 4700f, 0.3f, 0.2f), HighPass(Noise(0.3f, seed, 0.5f), 4000f)), 0.05f);
        // The release takes half the length, 0.55 s for the 1.1 s burst. Attack and decay use 0.28
        // s, so a much shorter burst would leave no room for the steady part.
        var whump = Adsr(LowPass(Noise(seconds, seed + 1, 1f, NoiseColor.Brown), 700f), 0.03f, 0.25f, 0.5f, seconds * 0.5f);
        var s = Silence(seconds);
        MixInto(s, glass, 0f);
        // Starting slightly after the glass lets the break be heard before the low rush of flame
        // covers it.
        MixInto(s, whump, 0.02f);
        return ToClip(name, Normalize(SoftClip(s, 1.5f), 0.9f));
    }
}
