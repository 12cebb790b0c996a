/// <summary>One frame as the profiler saw it: its work time, the highest generation the runtime collected during it (-1: none) and the collections' pause.</summary>
public readonly record struct FrameSample(float WorkMs, int GcGeneration, float GcPauseMs);
