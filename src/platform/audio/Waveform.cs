namespace Catchfire.Platform.Audio;

/// <summary>The voices the synthesiser knows; content writes them by these names.</summary>
public enum Waveform { square, triangle, sine, noise }
