/*
 * Checks a keyed store of values made ahead of use, either on another thread with Start or on the
 * caller's with MakeHere. Take hands over the value or the error made ahead, waiting if it is
 * still being made, and otherwise runs the caller's own fallback. The fallbacks return values
 * unlike the ones made ahead, so an assertion shows which path was taken.
 */
using Gainline.Engine;

namespace Gainline.Engine.Tests.Core;

public class PreloadsTests
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task TakeWaitsForTheValueBegunAndUsesItOnce()
    {
        var preloads = new Preloads<string, string>(StringComparer.Ordinal);
        using var release = new ManualResetEventSlim();
        int made = 0;
        string Slow(string key)
        {
            Interlocked.Increment(ref made);
            Assert.True(release.Wait(s_patience));
            return "ahead " + key;
        }
        preloads.Start("a", Slow);
        preloads.Start("a", Slow); // begun already: not made twice
        var taking = Task.Run(() => preloads.Take("a", k => "here " + k));
        // If the 50 ms delay finishes first, Take is still blocked on the maker, which can't
        // return until release is set.
        Assert.NotSame(taking, await Task.WhenAny(taking, Task.Delay(50)));
        release.Set();
        Assert.Equal("ahead a", await taking);
        Assert.Equal(1, made);
        // Taken once; the next use makes its own.
        Assert.Equal("here a", preloads.Take("a", k => "here " + k));
    }

    [Fact]
    public void WhatWentWrongAheadIsThrownToTheTaker()
    {
        var preloads = new Preloads<int, string>();
        preloads.Start(1, _ => throw new InvalidDataException("bad file"));
        // MakeHere runs its maker at once but doesn't throw here; the error is kept until key 2 is
        // taken.
        preloads.MakeHere(2, _ => throw new IOException("gone"));
        Assert.Equal("bad file", Assert.Throws<InvalidDataException>(() => preloads.Take(1, _ => "here")).Message);
        Assert.Equal("gone", Assert.Throws<IOException>(() => preloads.Take(2, _ => "here")).Message);
    }

    [Fact]
    public void SeveralAreMadeInTurnOnOneCoreAfterWhatMustRunFirst()
    {
        var preloads = new Preloads<string, (string Value, int Thread)>(StringComparer.Ordinal);
        var order = new List<string>();
        // With b made already, Start has only a and c left to make, and the second "a" in its list
        // adds nothing.
        preloads.MakeHere("b", _ => ("made here", 0));
        preloads.Start(["a", "b", "c", "a"], k =>
        {
            lock (order) order.Add(k);
            return (k, Environment.CurrentManagedThreadId);
        }, () => { lock (order) order.Add("before"); });
        // Taking both a and c waits for the background work, so order is complete when it is
        // compared below.
        var a = preloads.Take("a", _ => ("", -1));
        var c = preloads.Take("c", _ => ("", -1));
        Assert.Equal(("made here", 0), preloads.Take("b", _ => ("", -1)));
        Assert.Equal(["before", "a", "c"], order);
        Assert.Equal(a.Thread, c.Thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, a.Thread);
    }

    [Fact]
    public void WhenWhatMustRunFirstFailsEachTakesItsError()
    {
        var preloads = new Preloads<string, string>(StringComparer.Ordinal);
        preloads.Start(["a", "b"], k => k, () => throw new InvalidOperationException("types not registered"));
        Assert.Throws<InvalidOperationException>(() => preloads.Take("a", k => k));
        Assert.Throws<InvalidOperationException>(() => preloads.Take("b", k => k));
    }

    [Fact]
    public void ClearedValuesAreMadeByTheirUse()
    {
        var preloads = new Preloads<string, string>(StringComparer.Ordinal);
        preloads.MakeHere("a", _ => "old");
        preloads.Clear();
        Assert.Equal("new", preloads.Take("a", _ => "new"));
    }
}
