namespace Catchfire.Platform.Animation;

/// <summary>
/// Keys of one animated property over a clip's time: a path from the animator's entity to the
/// entity that holds the property, key times in seconds (rising) and their values (one or four
/// channels per key). Before the first key the first value holds, after the last key the last.
/// </summary>
/// <param name="Path">"" for the animator's own entity, else "Child" or "Child/Grandchild".</param>
/// <param name="Linear">Linear interpolation between keys; otherwise each key's value holds until the next.</param>
/// <param name="Origin">file:line:col of the curve, for messages.</param>
internal sealed record ClipCurve(string Path, AnimatedProperty Property, bool Linear, float[] Times, float[] Values, string Origin)
{
    /// <summary>Writes the curve's value at a clip time into buffer[offset…].</summary>
    public void Sample(float time, float[] buffer, int offset)
    {
        var channels = Property.Channels;
        var last = Times.Length - 1;
        if (time <= Times[0] || last == 0) { Copy(0, buffer, offset, channels); return; }
        if (time >= Times[last]) { Copy(last, buffer, offset, channels); return; }
        // The last key at or before the time (Times[0] < time < Times[last] here); a plain search
        // on floats, as the generic one costs more than the keys of a short curve.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (Times[mid] <= time) lo = mid;
            else hi = mid;
        }
        var k = lo;
        if (Times[k] == time) { Copy(k, buffer, offset, channels); return; }
        if (!Linear) { Copy(k, buffer, offset, channels); return; }
        var t = (time - Times[k]) / (Times[k + 1] - Times[k]);
        for (var c = 0; c < channels; c++)
        {
            var a = Values[k * channels + c];
            var b = Values[(k + 1) * channels + c];
            buffer[offset + c] = a + (b - a) * t;
        }
    }

    private void Copy(int key, float[] buffer, int offset, int channels)
    {
        for (var c = 0; c < channels; c++) buffer[offset + c] = Values[key * channels + c];
    }
}
