/*
 * Wraps another IAdService and records what passes through without changing the outcome. A load is
 * noted and forwarded, and the ad it delivers is wrapped in a CountedAd, which notes each Show in
 * its owner's list.
 */
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// The boundary between the game and its ad service, counted: every load the game asks for and
/// every show of an ad it was given, passed on to the real service underneath.
/// </summary>
internal sealed class CountingAdService(IAdService inner) : IAdService
{
    public List<AdKind> Loads { get; } = new();
    public List<AdKind> Shows { get; } = new();
    public int Initializations { get; private set; }

    public AdUnitIds TestUnitIds => inner.TestUnitIds;

    public void Initialize(Action<AdInitStatus?> completed)
    {
        Initializations++;
        inner.Initialize(completed);
    }

    public void Load(AdKind kind, string unitId, Action<IAd?, AdError?> completed)
    {
        // Noted before the inner service answers, so loads that fail are counted too.
        Loads.Add(kind);
        // A null ad has to stay null, because wrapping it would make a failed load look like a
        // delivered ad.
        inner.Load(kind, unitId, (ad, error) => completed(ad == null ? null : new CountedAd(ad, this), error));
    }

    private sealed class CountedAd(IAd inner, CountingAdService owner) : IAd
    {
        public AdKind Kind => inner.Kind;
        public string ResponseInfo => inner.ResponseInfo;
        public bool CanShow() => inner.CanShow();

        public void Show(Action<AdReward>? rewardEarned = null)
        {
            owner.Shows.Add(inner.Kind);
            inner.Show(rewardEarned);
        }

        public void Destroy() => inner.Destroy();

        /// <summary>
        /// Handlers are attached directly to the inner ad, so no subscriber list is kept here and
        /// unsubscribing passes through the same way.
        /// </summary>
        public event Action<AdValue>? Paid { add => inner.Paid += value; remove => inner.Paid -= value; }
        public event Action? ImpressionRecorded { add => inner.ImpressionRecorded += value; remove => inner.ImpressionRecorded -= value; }
        public event Action? Clicked { add => inner.Clicked += value; remove => inner.Clicked -= value; }
        public event Action? FullScreenOpened { add => inner.FullScreenOpened += value; remove => inner.FullScreenOpened -= value; }
        public event Action? FullScreenClosed { add => inner.FullScreenClosed += value; remove => inner.FullScreenClosed -= value; }
        public event Action<AdError>? FullScreenFailed { add => inner.FullScreenFailed += value; remove => inner.FullScreenFailed -= value; }
    }
}
