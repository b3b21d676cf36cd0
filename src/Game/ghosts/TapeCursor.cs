namespace Curbside.Game.Ghosts;

/// <summary>Reads a tape's inputs one physics step at a time, in order, without making anything.</summary>
public struct TapeCursor
{
    readonly ParkTape tape;
    // Per channel: the run being read, steps left in it, and the value reached.
    Channels run, left, value;
    int step;

    [System.Runtime.CompilerServices.InlineArray(ParkTape.Channels)]
    struct Channels { int first; }

    public TapeCursor(ParkTape tape)
    {
        this.tape = tape;
        step = 0;
        for (int c = 0; c < ParkTape.Channels; c++) { run[c] = -1; left[c] = 0; value[c] = 0; }
    }

    /// <summary>Physics steps read so far.</summary>
    public readonly int Step => step;
    public readonly bool Ended => step >= tape.Steps;

    /// <summary>The next step's inputs; false (and nothing changed) past the tape's end.</summary>
    public bool Next(out float throttleInput, out float brakeInput, out float steerInput, out float handbrakeInput, out bool reverseGear)
    {
        if (step >= tape.Steps) { throttleInput = brakeInput = steerInput = handbrakeInput = 0; reverseGear = false; return false; }
        for (int c = 0; c < ParkTape.Channels; c++)
        {
            var r = tape.Runs[c];
            if (left[c] == 0)
            {
                run[c]++;
                left[c] = r[2 * run[c]];
            }
            value[c] += r[2 * run[c] + 1];
            left[c]--;
        }
        step++;
        const float u = ParkTape.Unit;
        throttleInput = value[0] / u; brakeInput = value[1] / u; steerInput = value[2] / u; handbrakeInput = value[3] / u; reverseGear = value[4] != 0;
        return true;
    }
}
