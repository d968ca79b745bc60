using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Storage;

namespace Lobcar.Game.Core;

public static partial class Storage
{
    /// <summary>
    /// The player's progress, read from the preference store at the first use of any member and
    /// written back, every field every time, only by <see cref="Save"/>. Other code reads and writes
    /// the values directly; users reduce indices modulo their own lengths. Booleans are stored as
    /// 1 and 0, and only 1 reads as true. The store's keys are a file format: a few keep their old
    /// spelling under correctly spelt names (see each property).
    /// </summary>
    public static class Saves
    {
        private static bool _loaded;
        private static int _money;
        private static int _zoneId;
        private static int _locationId;
        private static int _lastOpenedSkin;
        private static int _infinityLocationId;
        private static int _infinityZoneId;
        private static int _selectedColor;
        private static int _selectedCar;
        private static int _selectedTrail;
        private static int _selectedDriver;
        private static int _lastCompletedZone = -1;
        private static bool _haveNewSkin;
        private static bool _withFellOnRoofLogic;
        private static bool _newLogicChecked;
        private static bool _storyShown;
        private static int _keys;
        private static int _lastLevelWithKey;

        static Saves()
        {
            // A restart forgets the copy in memory: the next use reads the store again.
            EngineStatics.Register(static () => _loaded = false);
        }

        /// <summary>Coins held; changed only by the economy's add and erase.</summary>
        public static int Money { get => Get(ref _money); set => Set(ref _money, value); }

        /// <summary>Index of the current zone.</summary>
        public static int ZoneId { get => Get(ref _zoneId); set => Set(ref _zoneId, value); }

        /// <summary>Index (0–4) of the current level in its zone; 4 is the bonus level. Kept under "LocataionId".</summary>
        public static int LocationId { get => Get(ref _locationId); set => Set(ref _locationId, value); }

        public static int LastOpenedSkin { get => Get(ref _lastOpenedSkin); set => Set(ref _lastOpenedSkin, value); }

        /// <summary>Levels completed since the first start; never wraps. The level shown is this + 1. Kept under "InfinityLocataionId".</summary>
        public static int InfinityLocationId { get => Get(ref _infinityLocationId); set => Set(ref _infinityLocationId, value); }

        /// <summary>Zones completed since the first start; never wraps.</summary>
        public static int InfinityZoneId { get => Get(ref _infinityZoneId); set => Set(ref _infinityZoneId, value); }

        /// <summary>Id of the selected paint colour (kept under "SelectedSkin").</summary>
        public static int SelectedColor { get => Get(ref _selectedColor); set => Set(ref _selectedColor, value); }

        public static int SelectedCar { get => Get(ref _selectedCar); set => Set(ref _selectedCar, value); }

        public static int SelectedTrail { get => Get(ref _selectedTrail); set => Set(ref _selectedTrail, value); }

        public static int SelectedDriver { get => Get(ref _selectedDriver); set => Set(ref _selectedDriver, value); }

        /// <summary>The zone whose reward the level-completed window last finished showing; −1 for none.</summary>
        public static int LastCompletedZone { get => Get(ref _lastCompletedZone); set => Set(ref _lastCompletedZone, value); }

        /// <summary>A newly unlocked item waits to be seen in the shop.</summary>
        public static bool HaveNewSkin { get => Get(ref _haveNewSkin); set => Set(ref _haveNewSkin, value); }

        /// <summary>Landing on the roof or the back fails the level (decided once, at the first start).</summary>
        public static bool WithFellOnRoofLogic { get => Get(ref _withFellOnRoofLogic); set => Set(ref _withFellOnRoofLogic, value); }

        /// <summary>The first-start decision has been taken.</summary>
        public static bool NewLogicChecked { get => Get(ref _newLogicChecked); set => Set(ref _newLogicChecked, value); }

        /// <summary>The story of the first start has been shown. Kept under "StoryShowed".</summary>
        public static bool StoryShown { get => Get(ref _storyShown); set => Set(ref _storyShown, value); }

        /// <summary>Chest keys held, 0–3.</summary>
        public static int Keys { get => Get(ref _keys); set => Set(ref _keys, value); }

        /// <summary>The level (by <see cref="InfinityLocationId"/>) in which the last key was picked up.</summary>
        public static int LastLevelWithKey { get => Get(ref _lastLevelWithKey); set => Set(ref _lastLevelWithKey, value); }

        /// <summary>
        /// Day of the year (local calendar) on which the last daily reward was claimed. Read from the
        /// store at every access; the first read on a fresh install records today.
        /// </summary>
        public static int LastDailyRewardTime
        {
            get
            {
                if (Prefs.GetInt("LastDailyRewardTime", -1) < 0)
                    Prefs.SetInt("LastDailyRewardTime", Services.Clock.LocalDayOfYear);
                return Prefs.GetInt("LastDailyRewardTime", -1);
            }
            set => Prefs.SetInt("LastDailyRewardTime", value);
        }

        /// <summary>Daily rewards claimed so far, also the index of the next one. Read from the store at every access.</summary>
        public static int DailyRewardDay
        {
            get => Prefs.GetInt("DailyRewardDay", 0);
            set => Prefs.SetInt("DailyRewardDay", value);
        }

        /// <summary>Writes all seventeen values to the store, changed or not. The store persists them by itself.</summary>
        public static void Save()
        {
            EnsureLoaded();
            var store = Prefs.Store;
            store.SetInt("Money", _money);
            store.SetInt("ZoneId", _zoneId);
            store.SetInt("LocataionId", _locationId);
            store.SetInt("LastOpenedSkin", _lastOpenedSkin);
            store.SetInt("InfinityLocataionId", _infinityLocationId);
            store.SetInt("InfinityZoneId", _infinityZoneId);
            store.SetInt("SelectedSkin", _selectedColor);
            store.SetInt("SelectedCar", _selectedCar);
            store.SetInt("SelectedTrail", _selectedTrail);
            store.SetInt("SelectedDriver", _selectedDriver);
            store.SetInt("LastCompletedZone", _lastCompletedZone);
            store.SetInt("HaveNewSkin", _haveNewSkin ? 1 : 0);
            store.SetInt("WithFellOnRoofLogic", _withFellOnRoofLogic ? 1 : 0);
            store.SetInt("NewLogicChecked", _newLogicChecked ? 1 : 0);
            store.SetInt("StoryShowed", _storyShown ? 1 : 0);
            store.SetInt("Keys", _keys);
            store.SetInt("LastLevelWithKey", _lastLevelWithKey);
        }

        /// <summary>
        /// <see cref="Save"/>, then the store's write to the disk, before returning: for progress that
        /// must survive even a kill a moment later, such as a won level. False when the write failed
        /// (logged; the values stay in the store, which tries again, and the player is told the game
        /// cannot save).
        /// </summary>
        public static bool SaveNow()
        {
            Save();
            return Prefs.Flush();
        }

        /// <summary>
        /// <see cref="SaveNow"/> with <paramref name="work"/> done meanwhile: on return the progress is
        /// on the disk and the work done, the wait for the disk spent on the work.
        /// </summary>
        public static bool SaveNowWhile(Action work)
        {
            Save();
            return Prefs.FlushWhile(work);
        }

        /// <summary>
        /// The one-time choice of the roof-or-back rule: a store without progress (no "ZoneId" key)
        /// means a new player, who gets the rule; a store with progress keeps the old game's rule.
        /// The map takes it when it starts, before it loads the first level.
        /// </summary>
        public static void CheckNewLogic()
        {
            EnsureLoaded();
            if (_newLogicChecked)
                return;
            _withFellOnRoofLogic = !Prefs.HasKey("ZoneId");
            _newLogicChecked = true;
            Save();
        }

        private static int Get(ref int field)
        {
            EnsureLoaded();
            return field;
        }

        private static bool Get(ref bool field)
        {
            EnsureLoaded();
            return field;
        }

        private static void Set(ref int field, int value)
        {
            EnsureLoaded();
            field = value;
        }

        private static void Set(ref bool field, bool value)
        {
            EnsureLoaded();
            field = value;
        }

        /// <summary>
        /// A count the game only writes from 0 to <paramref name="max"/>: a damaged value is brought to
        /// the nearest one the game can hold, and the log names it.
        /// </summary>
        private static int Within(PreferenceStore store, string key, int max)
        {
            int value = store.GetInt(key, 0);
            int kept = Math.Clamp(value, 0, max);
            if (kept != value)
                Log.Warning($"Saved \"{key}\" holds {value}, which the game never writes (it runs from 0 to {max}); it is read as {kept}.");
            return kept;
        }

        private static void EnsureLoaded()
        {
            if (_loaded)
                return;
            var store = Prefs.Store;
            _money = store.GetInt("Money", 0);
            _zoneId = store.GetInt("ZoneId", 0);
            _locationId = store.GetInt("LocataionId", 0);
            _lastOpenedSkin = store.GetInt("LastOpenedSkin", 0);
            _infinityLocationId = store.GetInt("InfinityLocataionId", 0);
            _infinityZoneId = store.GetInt("InfinityZoneId", 0);
            _selectedColor = store.GetInt("SelectedSkin", 0);
            _selectedCar = store.GetInt("SelectedCar", 0);
            _selectedTrail = store.GetInt("SelectedTrail", 0);
            _selectedDriver = store.GetInt("SelectedDriver", 0);
            _lastCompletedZone = store.GetInt("LastCompletedZone", -1);
            _haveNewSkin = store.GetInt("HaveNewSkin", 0) == 1;
            _withFellOnRoofLogic = store.GetInt("WithFellOnRoofLogic", 0) == 1;
            _newLogicChecked = store.GetInt("NewLogicChecked", 0) == 1;
            _storyShown = store.GetInt("StoryShowed", 0) == 1;
            _keys = Within(store, "Keys", Levels.KeyPlacement.MAX_KEYS);
            _lastLevelWithKey = store.GetInt("LastLevelWithKey", 0);
            _loaded = true;
        }
    }
}
