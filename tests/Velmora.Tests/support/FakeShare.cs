/*
 * Appends each share request to a list in call order, so a test can read back subject and text.
 */
using Velmora.Platform.Services;

namespace Velmora.Tests.Support;

/// <summary>Keeps what was shared.</summary>
internal sealed class FakeShare : IShareService
{
    public List<(string Subject, string Text)> Sent { get; } = [];

    public void Share(string subject, string text) => Sent.Add((subject, text));
}
