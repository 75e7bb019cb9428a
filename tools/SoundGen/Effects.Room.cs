/*
 * Synthesises the sounds of the room's objects, from a key in a lock to an explosion. A typical
 * method renders parts of one event as layers of equal length, placed on a common time line, and
 * returns their sum; a few draw into a single buffer instead. Where a method has a Noise, its
 * layers draw from it in turn, so adding, removing or moving a draw changes the noise that comes
 * after it in that method. The functions given to Render count time from the start of their own
 * sound, and each start plus its length has to stay within the buffer.
 */
namespace Quartzveil.SoundGen;

// Things in the attic that move, break, ring or blow up.
internal static partial class Effects
{
    /// <summary>
    /// Three events in a row: the scrape ends at 120 ms, the latch clicks at 135 ms and the bolt
    /// lands at 145 ms.
    /// </summary>
    public static double[] KeyOpen()
    {
        const double length = 0.35;
        var rng = new Noise(101);
        var scrape = Layer(length, 0.45, b =>
        {
            // The key's bit runs over the wards: a 3 kHz rasp chopped into ridges.
            var band = new StateVariable();
            // The absolute value folds the 38 Hz sine into 76 ridges a second, about nine in this
            // scrape. The gain moves between 0.5 and 1, so the rasp never breaks off between
            // ridges.
            Render.Add(b, 0, 0.12, 1, Envelope.Hold(0.006, 0.02),
                t => band.BandPass(rng.Next(), 3000, 3) * (0.5 + 0.5 * Math.Abs(Math.Sin(2 * Math.PI * 38 * t))));
        });
        var latch = Layer(length, 0.8, b =>
        {
            Render.BandNoise(b, 0.135, 0.008, 1, new Envelope(0.001, 0.002, 0.003), 4500, 1.2, rng);
            Render.Strike(b, 0.135, 0.05, 2200, 0.5, new Partial(1, 1, 0.010), new Partial(1.63, 0.6, 0.006));
        });
        var thunk = Layer(length, 1.0, b =>
        {
            // The pitch drops from 130 Hz towards 90 Hz within a few hundredths of a second, which
            // gives the thunk its weight.
            Render.Tone(b, 0.145, length - 0.145, t => 90 + 40 * Math.Exp(-t / 0.012), Wave.Sine, 1,
                new Envelope(0.003, 0.05, 0.03));
            Render.LowNoise(b, 0.145, 0.04, 0.4, new Envelope(0.002, 0.01, 0.01), 600, rng);
        });
        return Mix.Sum(scrape, latch, thunk);
    }

    public static double[] Fall()
    {
        const double length = 1.4;
        var rng = new Noise(102);
        // A tin thing bouncing: each bounce quicker and weaker than the last.
        double[] bounceAt = [0.00, 0.22, 0.40, 0.54, 0.65];
        var pings = Layer(length, 1.0, b =>
        {
            for (int k = 0; k < bounceAt.Length; k++)
            {
                Render.Strike(b, bounceAt[k], 0.5, 2100, Math.Pow(0.72, k),
                    new Partial(1, 1, 0.22), new Partial(1.52, 0.6, 0.14),
                    new Partial(2.31, 0.4, 0.09), new Partial(3.17, 0.25, 0.06));
            }
        });
        var roll = Layer(length, 0.45, b =>
        {
            var low = new StateVariable();
            // Rolling starts 30 ms after the last bounce and ends at 1.23 s, just after the clunk
            // at 1.20 s, so the parts join without a gap. The 11 Hz swing takes the gain between
            // 0.2 and 1, like something uneven turning over.
            Render.Add(b, 0.68, 0.55, 1, Envelope.Hold(0.08, 0.12),
                t => low.LowPass(rng.Next(), 260) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 11 * t)));
        });
        var clunk = Layer(length, 0.8, b =>
        {
            // The clunk's 0.20 s end exactly at the buffer's 1.4 s; a later start needs a longer
            // buffer.
            Render.Tone(b, 1.20, 0.20, t => 130 + 30 * Math.Exp(-t / 0.01), Wave.Sine, 1, new Envelope(0.002, 0.05, 0.03));
            Render.BandNoise(b, 1.20, 0.06, 0.6, new Envelope(0.001, 0.02, 0.02), 500, 1, rng);
        });
        return Mix.Sum(pings, roll, clunk);
    }

    public static double[] Slash()
    {
        const double length = 0.30;
        var rng = new Noise(103);
        var crack = Layer(length, 0.8, b =>
        {
            var bright = new OnePole();
            Render.Add(b, 0, 0.12, 1, new Envelope(0.001, 0.03, 0.01), _ => bright.HighPass(rng.Next(), 800));
        });
        var thump = Layer(length, 1.0, b =>
            Render.Tone(b, 0, 0.25, t => 60 + 30 * Math.Exp(-t / 0.02), Wave.Sine, 1, new Envelope(0.002, 0.06, 0.03)));
        var crumble = Layer(length, 0.35, b =>
        {
            // Bits of plaster trickling down: sparse grains, thicker just after the crack.
            for (int k = 0; k < 28; k++)
            {
                // Squaring the random number crowds the grains towards the start: half of them
                // fall in the first quarter of the 230 ms, before about 108 ms. The latest starts
                // by 280 ms and lasts at most 8 ms, so it ends inside the 300 ms buffer.
                double at = 0.05 + 0.23 * Math.Pow(rng.Uniform(0, 1), 2);
                double grain = rng.Uniform(0.003, 0.008);
                // Later grains are quieter too: one at 280 ms has about 15% of the level it would
                // have at 50 ms.
                double level = rng.Uniform(0.3, 1) * Math.Exp(-(at - 0.05) / 0.12);
                Render.BandNoise(b, at, grain, level, new Envelope(0.001, grain / 3, 0.002), rng.Uniform(1500, 5000), 2, rng);
            }
        });
        return Mix.Sum(crack, thump, crumble);
    }

    public static double[] Screw()
    {
        const double length = 0.40;
        var rng = new Noise(104);
        var ratchet = Layer(length, 1.0, b =>
        {
            for (int k = 0; k < 6; k++)
            {
                // Six clicks 65 ms apart, from 30 to 355 ms. The last strike ends at 380 ms,
                // together with the squeak.
                double at = 0.03 + k * 0.065;
                Render.BandNoise(b, at, 0.008, 1, new Envelope(0.001, 0.002, 0.003), 4500, 2, rng);
                Render.Strike(b, at, 0.025, 3300, 0.6, new Partial(1, 1, 0.006), new Partial(1.41, 0.5, 0.004));
            }
        });
        var squeak = Layer(length, 0.3, b =>
        {
            // The sweep takes as long as the tone, 0.36 s, so the glide reaches 1400 Hz just as
            // the squeak ends.
            var pitch = Sweep(900, 1400, 0.36);
            // A small fast wobble makes a sweep sound like metal complaining rather than a whistle.
            Func<double, double> rough = t => pitch(t) * (1 + 0.01 * Math.Sin(2 * Math.PI * 27 * t));
            Render.Tone(b, 0.02, 0.36, rough, Wave.Sine, 1, Envelope.Hold(0.03, 0.05));
            // The overtone doubles the same wobbling pitch, so it stays an exact octave above and
            // the two are heard as one sound.
            Render.Tone(b, 0.02, 0.36, t => 2 * rough(t), Wave.Sine, 0.25, Envelope.Hold(0.03, 0.05));
        });
        return Mix.Sum(ratchet, squeak);
    }

    public static double[] Weeen()
    {
        const double length = 1.6;
        const double glide = 0.7;
        var buf = Synth.Silence(length);
        var motor = new Oscillator(Wave.Saw);
        var box = new StateVariable();
        Render.Add(buf, 0, length, 1, Envelope.Hold(0.02, 0.1), t =>
        {
            // Spin up along a smooth curve (an octave, 120 to 240 Hz), then hold, wobbling at 6 Hz
            // like a cheap motor with a bent shaft.
            double x = Math.Clamp(t / glide, 0, 1);
            double rise = x * x * (3 - 2 * x);
            double wobble = Math.Sin(2 * Math.PI * 6 * t);
            // The exponent makes the glide even to the ear: halfway, at 0.35 s, rise is 0.5 and
            // the pitch about 170 Hz, half an octave up. One wobble drives pitch and loudness
            // alike, so the motor gets louder as it speeds up.
            double freq = 120 * Math.Pow(2, rise) * (1 + 0.02 * wobble);
            return box.LowPass(motor.Next(freq), 1500) * (0.85 + 0.15 * wobble);
        });
        return buf;
    }

    /// <summary>
    /// The layers end one after another: the blast at 0.8 s, the boom at 2.5 s, the rumble at 4.55
    /// s, the confetti by about 6.1 s and the thin 3 kHz ringing at 6.4 s. The buffer has to
    /// outlast them all.
    /// </summary>
    public static double[] Bomb_Long()
    {
        const double length = 6.5;
        var rng = new Noise(105);
        var boom = Layer(length, 1.0, b =>
            Render.Tone(b, 0, 2.5, t => 50 + 70 * Math.Exp(-t / 0.12), Wave.Sine, 1, new Envelope(0.004, 0.6, 0.3)));
        var blast = Layer(length, 0.9, b =>
            Render.LowNoise(b, 0, 0.8, 1, new Envelope(0.002, 0.15, 0.1), 2000, rng));
        var rumble = Layer(length, 0.7, b =>
        {
            // Rumble dies away over about four seconds (down by ~25 dB at 4 s).
            var low = new StateVariable();
            // A slow 0.9 Hz swing between half and full gain makes the rumble roll instead of
            // fading evenly.
            Render.Add(b, 0.05, 4.5, 1, new Envelope(0.08, 1.4, 0.5),
                t => low.LowPass(rng.Next(), 120) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 0.9 * t)));
        });
        var ring = Layer(length, 0.07, b =>
            Render.Tone(b, 0.2, 6.2, 3000, Wave.Sine, 1, new Envelope(0.4, 1.6, 0.5)));
        var confetti = Layer(length, 0.3, b =>
        {
            for (int k = 0; k < 180; k++)
            {
                // The power 2.2 puts half of the 180 grains before about 1.6 s and thins out the
                // rest up to 6.1 s. Their level falls with time as well, to about a tenth at the
                // end.
                double at = 0.3 + 5.8 * Math.Pow(rng.Uniform(0, 1), 2.2);
                double grain = rng.Uniform(0.002, 0.005);
                double level = rng.Uniform(0.2, 1) * Math.Exp(-(at - 0.3) / 2.5);
                Render.BandNoise(b, at, grain, level, new Envelope(0.001, grain / 3, 0.0015), rng.Uniform(2000, 7000), 3, rng);
            }
        });
        return Mix.Sum(boom, blast, rumble, ring, confetti);
    }

    public static double[] Open()
    {
        const double length = 0.50;
        var rng = new Noise(106);
        var pop = Layer(length, 1.0, b =>
        {
            Render.BandNoise(b, 0, 0.008, 0.8, new Envelope(0.001, 0.002, 0.003), 3000, 1.5, rng);
            Render.Strike(b, 0, 0.06, 1100, 0.8, new Partial(1, 1, 0.012), new Partial(2.55, 0.5, 0.005));
            Render.Tone(b, 0, 0.08, 160, Wave.Sine, 0.7, new Envelope(0.002, 0.03, 0.02));
        });
        // The creak waits 60 ms for the pop and ends at 480 ms. The function given to Creak arches
        // from 45 to 85 and back; its 0.42 has to match the creak's length, or the arch ends too
        // early or too late.
        var creak = Layer(length, 0.55, b =>
            Creak(b, 0.06, 0.42, 1, Envelope.Hold(0.03, 0.08),
                t => 45 + 40 * Math.Sin(Math.PI * t / 0.42), [700, 1500], 12, rng));
        return Mix.Sum(pop, creak);
    }

    public static double[] Locked()
    {
        const double length = 0.25;
        var rng = new Noise(107);
        // A shackle jiggling in its body: uneven hits, loudest first.
        (double At, double Level)[] hits = [(0.00, 1.0), (0.04, 0.7), (0.075, 0.85), (0.12, 0.5), (0.17, 0.35)];
        var metal = Layer(length, 1.0, b =>
        {
            foreach (var (at, level) in hits)
            {
                // Each hit is detuned by up to 3% either way, about 1600 to 1700 Hz, so five
                // strikes of the same metal do not sound like one sample repeated. Each may ring
                // to the end of the buffer.
                Render.Strike(b, at, length - at, 1650 * rng.Uniform(0.97, 1.03), level,
                    new Partial(1, 1, 0.03), new Partial(1.73, 0.6, 0.02),
                    new Partial(2.61, 0.5, 0.015), new Partial(3.9, 0.3, 0.01));
            }
        });
        var clicks = Layer(length, 0.5, b =>
        {
            foreach (var (at, level) in hits)
            {
                Render.BandNoise(b, at, 0.006, level, new Envelope(0.001, 0.0015, 0.002), 4000, 1.5, rng);
            }
        });
        return Mix.Sum(metal, clicks);
    }

    /// <summary>
    /// A soft tone falling from 200 to 180 Hz, with 50 ms of low noise under its start for the
    /// surface it lands on.
    /// </summary>
    public static double[] Place()
    {
        const double length = 0.15;
        var rng = new Noise(108);
        var thunk = Layer(length, 1.0, b =>
            Render.Tone(b, 0, length, t => 180 + 20 * Math.Exp(-t / 0.01), Wave.Sine, 1, new Envelope(0.003, 0.035, 0.02)));
        var felt = Layer(length, 0.4, b =>
            Render.LowNoise(b, 0, 0.05, 1, new Envelope(0.002, 0.015, 0.01), 700, rng));
        return Mix.Sum(thunk, felt);
    }

    public static double[] Drawer()
    {
        const double length = 0.45;
        // The slide runs 10 ms past this moment so that its fade lies under the knock; both layers
        // take their timing from here.
        const double stop = 0.37;
        var rng = new Noise(109);
        var slide = Layer(length, 0.6, b =>
        {
            var band = new StateVariable();
            var body = new StateVariable();
            // The runners catch and release as the drawer comes out: a friction flutter.
            Render.Add(b, 0, stop + 0.01, 1, Envelope.Hold(0.04, 0.02), t =>
            {
                // The absolute value gives 46 catches a second, with the gain between 0.1 and 1.
                // The noise inside the sine shifts the phase a little, so that the flutter is not
                // perfectly regular.
                double grip = 0.55 + 0.45 * Math.Abs(Math.Sin(2 * Math.PI * 23 * t + 0.3 * rng.Next()));
                // Drawn once and kept, so that both filters colour the same noise; a second call
                // would give them unrelated samples.
                double n = rng.Next();
                return grip * (band.BandPass(n, 800, 1.2) + 0.6 * body.BandPass(n, 250, 1.5));
            });
        });
        var knock = Layer(length, 1.0, b =>
        {
            Render.Strike(b, stop, length - stop, 180, 1.0,
                new Partial(1, 1, 0.04), new Partial(2.33, 0.6, 0.025), new Partial(6.1, 0.3, 0.01));
            Render.LowNoise(b, stop, 0.02, 0.5, new Envelope(0.001, 0.005, 0.005), 2000, rng);
        });
        return Mix.Sum(slide, knock);
    }

    public static double[] Curtain()
    {
        const double length = 0.60;
        var rng = new Noise(110);
        var swish = Layer(length, 0.7, b =>
        {
            var first = new StateVariable();
            var second = new StateVariable();
            Render.Add(b, 0, 0.52, 1, Envelope.Hold(0.15, 0.3), t =>
            {
                // The brightest moment is when the cloth moves fastest, mid-pull.
                double centre = 1500 + 2000 * Math.Sin(Math.PI * t / 0.52);
                double flutter = 0.85 + 0.15 * Math.Sin(2 * Math.PI * 18 * t);
                return second.BandPass(first.BandPass(rng.Next(), centre, 0.9), centre, 0.9) * flutter;
            });
        });
        var bell = Layer(length, 0.6, b =>
        {
            Partial[] little = [new(1, 1, 0.2), new(2.32, 0.45, 0.1), new(3.85, 0.2, 0.05)];
            Render.Strike(b, 0.12, length - 0.12, 2200, 1.0, little);
            // The second stroke, 90 ms later at half the level, makes the bell swing rather than
            // ring once. It has the first one's pitch and partials, so it is heard as the same
            // bell.
            Render.Strike(b, 0.21, length - 0.21, 2200, 0.5, little);
        });
        return Mix.Sum(swish, bell);
    }

    public static double[] Lever()
    {
        const double length = 0.22;
        var rng = new Noise(111);
        // The catch lets go first; its 30 ms are over 20 ms before the clack, so the two are heard
        // as separate steps.
        var catchClick = Layer(length, 0.4, b =>
            Render.Strike(b, 0, 0.03, 2400, 1, new Partial(1, 1, 0.005), new Partial(1.6, 0.5, 0.003)));
        var clack = Layer(length, 1.0, b =>
        {
            // Tone, strike and noise all start here and blend into one blow; moved apart, they
            // would sound like three.
            const double at = 0.05;
            Render.Tone(b, at, length - at, t => 85 + 25 * Math.Exp(-t / 0.01), Wave.Sine, 1, new Envelope(0.002, 0.05, 0.03));
            Render.Strike(b, at, length - at, 780, 0.7,
                new Partial(1, 1, 0.04), new Partial(1.65, 0.6, 0.03), new Partial(2.63, 0.35, 0.02));
            Render.BandNoise(b, at, 0.02, 0.6, new Envelope(0.001, 0.006, 0.005), 1500, 1.2, rng);
        });
        return Mix.Sum(catchClick, clack);
    }

    public static double[] Projector()
    {
        const double length = 0.60;
        var rng = new Noise(112);
        var tray = Layer(length, 1.0, b =>
        {
            // The tray lands twice, the second time 60 ms later at half the level. The fan starts
            // at 50 ms, between the two.
            foreach (var (at, level) in new[] { (0.0, 1.0), (0.06, 0.5) })
            {
                Render.BandNoise(b, at, 0.01, level, new Envelope(0.001, 0.003, 0.004), 2500, 1.5, rng);
                Render.Strike(b, at, 0.06, 1400, level, new Partial(1, 1, 0.01), new Partial(0.37, 0.8, 0.02));
            }
        });
        var fan = Layer(length, 0.4, b =>
        {
            var motor = new Oscillator(Wave.Saw);
            var tone = new StateVariable();
            var air = new StateVariable();
            // The fan spins up from 60 to 118 Hz as the lamp comes on.
            var spin = Sweep(60, 118, 0.15);
            // The motor takes the current frequency at every sample and keeps its phase, so the
            // spin-up glides without clicks. Filtered noise at half weight adds the moving air.
            Render.Add(b, 0.05, length - 0.05, 1, Envelope.Hold(0.08, 0.12),
                t => tone.LowPass(motor.Next(spin(t)), 600) + 0.5 * air.BandPass(rng.Next(), 1200, 0.7));
        });
        return Mix.Sum(tray, fan);
    }

    public static double[] Cuckoo()
    {
        const double length = 1.0;
        var buf = Synth.Silence(length);
        // Two calls half a second apart, each a high note and a longer, softer low one. The high
        // note lasts 150 ms and the low one starts at 170 ms, which leaves a short breath between
        // them. The last note ends at 0.92 s.
        foreach (double call in new[] { 0.0, 0.5 })
        {
            Pipe(buf, call, 0.15, Synth.Hz("G5"), 1.0);
            Pipe(buf, call + 0.17, 0.25, Synth.Hz("E5"), 0.85);
        }
        return buf;
    }

    /// <summary>The cuckoo's little bellows pipe: a sine with vibrato, a touch of overtone and breath.</summary>
    private static void Pipe(double[] buf, double start, double length, double freq, double amp)
    {
        var env = Envelope.Hold(0.012, 0.04);
        // The pitch sways by 0.8% at 5.5 Hz. The overtone below calls this same function, so it
        // stays an exact octave above.
        Func<double, double> sung = t => freq * (1 + 0.008 * Math.Sin(2 * Math.PI * 5.5 * t));
        Render.Tone(buf, start, length, sung, Wave.Sine, amp, env);
        Render.Tone(buf, start, length, t => 2 * sung(t), Wave.Sine, 0.12 * amp, env);
        // The seed comes from pitch and start, so the four notes get different breath, yet the
        // same note gets the same seed on every run. For 784 Hz it is 784000 at the start and
        // 784050 at 0.5 s.
        var breath = new Noise((uint)(freq * 1000 + start * 100));
        Render.BandNoise(buf, start, length, 0.15 * amp, env, freq, 6, breath);
    }

    public static double[] Bubble()
    {
        const double length = 0.70;
        var rng = new Noise(113);
        var buf = Synth.Silence(length);
        // One bubble per slot, jittered within it: a steady stream from the pump, not random clumps.
        const int bubbles = 14;
        for (int k = 0; k < bubbles; k++)
        {
            // A slot is 0.64 / 14, about 46 ms, and the jitter takes up to 80% of it, so the
            // bubbles start in order. The last starts by about 631 ms and lasts at most 60 ms,
            // which just fits the 700 ms buffer.
            double at = (k + rng.Uniform(0, 0.8)) * 0.64 / bubbles;
            double f0 = rng.Uniform(300, 900);
            double blip = rng.Uniform(0.02, 0.06);
            // A bubble's note rises as it leaves the nozzle and shrinks.
            Render.Tone(buf, at, blip, t => f0 * (1 + 0.8 * t / blip), Wave.Sine, rng.Uniform(0.3, 1),
                new Envelope(0.002, blip / 2.5, 0.005));
        }
        return buf;
    }

    public static double[] DoorOpen()
    {
        const double length = 1.6;
        var rng = new Noise(114);
        // The function given to Creak rises from 15 to 105 in the middle of the 1.35 s and falls
        // back, so the door starts slowly, swings and settles. As in Open, the divisor has to
        // equal the creak's length.
        var creak = Layer(length, 1.0, b =>
            Creak(b, 0, 1.35, 1, Envelope.Hold(0.05, 0.2),
                t => 15 + 90 * Math.Sin(Math.PI * t / 1.35), [320, 760, 1650], 10, rng));
        var wind = Layer(length, 0.35, b =>
        {
            var band = new StateVariable();
            // The wind comes in 0.2 s after the door starts to move and outlasts the creak by 0.25
            // s. Its band drifts from 600 up to 900 Hz and back within the first 1.25 s, one gust
            // instead of a steady hiss.
            Render.Add(b, 0.2, length - 0.2, 1, Envelope.Hold(0.4, 0.5),
                t => band.BandPass(rng.Next(), 600 + 300 * Math.Sin(2 * Math.PI * 0.4 * t), 0.7));
        });
        return Mix.Sum(creak, wind);
    }
}
