using Brisvane.Engine.UI;

namespace Brisvane.Counters;

/// <summary>The two widgets of one on-screen counter.</summary>
public sealed record CounterUIReferences(Text CounterTextMesh, Image CounterIconImage);
