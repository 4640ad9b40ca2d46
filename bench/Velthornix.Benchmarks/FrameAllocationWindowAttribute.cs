using BenchmarkDotNet.Attributes;

namespace Velthornix.Benchmarks;

/// <summary>
/// Two-second iterations, for a frame benchmark whose target is 0 B a frame. The allocation count covers the whole
/// process from just after the forced full collection that opens it, while the finalizer thread trims the runtime's
/// shared array pools (a memory-info object and an enumerator for each of the dozen pools in use, about 4.3 KB). Over
/// the 8,192 frames of a half-second iteration of a 60 us frame that is 0.53 B a frame, reported as 1 B; over the
/// 32,768 frames of a two-second one it is 0.13 B, reported as 0, while a frame that allocates still shows.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class FrameAllocationWindowAttribute() : IterationTimeAttribute(2000);
