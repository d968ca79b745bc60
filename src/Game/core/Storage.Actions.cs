using Lobcar.Engine.Diagnostics;

namespace Lobcar.Game.Core;

public static partial class Storage
{
    /// <summary>
    /// The game's broadcast events, without payload: listeners read what they need from
    /// <see cref="Saves"/> or the singletons. Listeners subscribe when their object comes alive and
    /// unsubscribe when it goes away; removing a listener that was never added does nothing.
    /// </summary>
    public static class Actions
    {
        static Actions()
        {
            EngineStatics.Register(Reset);
        }

        /// <summary>The player put a finger down to start aiming.</summary>
        public static Action? OnGameStart;

        /// <summary>A new level object was created (raised twice on a restart).</summary>
        public static Action? OnLocationChanged;

        /// <summary>The coins held changed.</summary>
        public static Action? OnMoneyChanged;

        /// <summary>The throw's count of whole flips rose.</summary>
        public static Action? OnCarFlip;

        /// <summary>A paint colour was selected.</summary>
        public static Action? OnSkinChanged;

        /// <summary>A car body was selected.</summary>
        public static Action? OnCarChanged;

        /// <summary>A tyre trail was selected.</summary>
        public static Action? OnTrailChanged;

        /// <summary>A driver was selected.</summary>
        public static Action? OnDriverChanged;

        /// <summary>Calls every listener of <paramref name="gameEvent"/> in subscription order; nothing without listeners.</summary>
        public static void Raise(Action? gameEvent) => gameEvent?.Invoke();

        private static void Reset()
        {
            OnGameStart = null;
            OnLocationChanged = null;
            OnMoneyChanged = null;
            OnCarFlip = null;
            OnSkinChanged = null;
            OnCarChanged = null;
            OnTrailChanged = null;
            OnDriverChanged = null;
        }
    }
}
