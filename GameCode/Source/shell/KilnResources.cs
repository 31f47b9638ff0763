using Engine;
using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    public enum eAssetState { Unloaded = 0, Loading = 1, Loaded = 2 }

    /// <summary>The loader's record of one loaded thing (not the definition-asset base).</summary>
    public class KilnAsset : KilnObject
    {
        public eAssetState State;
        /// <summary>Kept at 0: nothing counts references.</summary>
        public int RefCount;
        public Action<KilnAsset>? OnLoaded;
        /// <summary>The asset; while loading, the pending request; for a bundle record, the opened bundle.</summary>
        public object? RawValue;
        public object[]? SubAssets;
        public float LoadStartTime;
        public float LoadFinishTime;

        public bool IsUnloaded => State == eAssetState.Unloaded;
        public bool IsLoading => State == eAssetState.Loading;
        public bool IsLoaded => State == eAssetState.Loaded;
        public float LoadDurationInSeconds => LoadFinishTime - LoadStartTime;
        public float LoadDurationInMilliseconds => LoadDurationInSeconds * 1000f;

        public override string ToString() => string.Format("State={0}, Value={1}", State, RawValue);
    }

    /// <summary>One bundle and the cache of what was loaded from it, by asset name alone.</summary>
    public sealed class KilnBundle : KilnAsset
    {
        public StringMap<KilnAsset> Assets = new();
        public string Name = "";

        public IAssetBundle? Value => RawValue as IAssetBundle;
    }

    /// <summary>
    /// Loads assets by bundle and name and keeps each once per bundle. Bundles open on first use; a bundle file that
    /// is missing is tried again at the next request. Names are entry names only, never paths.
    /// </summary>
    public sealed class KilnResources : KilnObject, ISweepableCache
    {
        KilnBundle?[] Bundles = Array.Empty<KilnBundle?>();
        List<KilnAsset> LoadingAssets = new();
        eResourcesAPI LoadingAPI;
        IBundleStore store = EngineBundleStore.Instance;

        /// <summary>Where bundles come from unless <see cref="Initialize"/> is given a store: the engine's bundles.</summary>
        public static IBundleStore DefaultStore { get; set; } = EngineBundleStore.Instance;

        public void Initialize(eResourcesAPI loadingMethod, IBundleStore? bundleStore = null)
        {
            Bundles = new KilnBundle?[(int)AB.Count];
            LoadingAssets = new List<KilnAsset>();
            LoadingAPI = loadingMethod;
            store = bundleStore ?? DefaultStore;
        }

        public static string GetBundlePath(string bundleName) =>
            Path.Combine(DefaultStore.Folder, bundleName);

        public KilnBundle GetBundle(AB id)
        {
            var record = Bundles[(int)id];
            if (record is null)
            {
                record = new KilnBundle { Name = GetEnumName(id), State = eAssetState.Unloaded };
                Bundles[(int)id] = record;
            }
            if (record.IsLoaded)
            {
                if (LoadingAPI != eResourcesAPI.AssetBundles || record.Value is { IsLoaded: true }) return record;
                // Someone closed the bundle under us: what was cached came from it, so start over.
                record.Assets.Clear();
                record.RawValue = null;
                record.State = eAssetState.Unloaded;
            }
            if (LoadingAPI == eResourcesAPI.AssetBundles)
            {
                var bundle = store.Open(record.Name);
                if (bundle is null) return record;   // still Unloaded: the next request tries the file again
                record.RawValue = bundle;
            }
            else record.RawValue = null;
            record.State = eAssetState.Loaded;
            return record;
        }

        public bool IsBundleValid(KilnBundle? bundle) =>
            bundle is not null && bundle.Assets is not null && bundle.IsLoaded
            && (LoadingAPI != eResourcesAPI.AssetBundles || bundle.Value is { IsLoaded: true });

        /// <summary>
        /// The cached record of the name, or a new one loaded now. A missing asset is logged once and stays cached as
        /// an empty record until its bundle is unloaded. The extension only appears in the log.
        /// </summary>
        public KilnAsset? GetAsset(AB id, Type type, string name, string extension)
        {
            if (string.IsNullOrEmpty(name)) return null;
            var bundle = GetBundle(id);
            if (!IsBundleValid(bundle)) return null;
            if (bundle.Assets.TryGetValue(name, out var cached)) return cached;

            var record = new KilnAsset();
            switch (LoadingAPI)
            {
                case eResourcesAPI.Resources:
                    record.RawValue = store.OpenResources(bundle.Name)?.Load(name, type);
                    break;
                case eResourcesAPI.AssetBundles:
                    Log.Info("[GetAsset]=> Type:" + type.FullName + " Name: " + name + " Ext:" + extension);
                    record.RawValue = bundle.Value!.Load(name, type);
                    if (record.RawValue is null)
                        Log.Error("[GetAsset]=> NULL Type:" + type.FullName + " Name: " + name + " Ext:" + extension);
                    break;
            }
            record.State = eAssetState.Loaded;
            bundle.Assets[name] = record;
            return record;
        }

        public T? GetAsset<T>(AB id, string name, string extension) where T : class =>
            GetAsset(id, typeof(T), name, extension) is { IsLoaded: true, RawValue: T value } ? value : null;

        public Template? GetPrefab(AB id, string name) => GetAsset<Template>(id, name, ".prefab");

        public T? GetPrefab<T>(AB id, string name) where T : class => GetAsset<T>(id, name, ".prefab");

        public Sprite? GetSprite(AB id, string name) => GetAsset<Sprite>(id, name, ".png");

        public KilnAsset? GetAssetWithSubAssets(AB id, string name, Type subAssetType, string extension)
        {
            var bundle = GetBundle(id);
            if (!IsBundleValid(bundle)) return null;
            if (bundle.Assets.TryGetValue(name, out var cached)) return cached;

            var record = new KilnAsset();
            var source = LoadingAPI switch
            {
                eResourcesAPI.Resources => store.OpenResources(bundle.Name),
                eResourcesAPI.AssetBundles => bundle.Value,
                _ => null,
            };
            if (source is not null && !string.IsNullOrEmpty(name))
            {
                var subs = new List<object>();
                source.LoadSubAssets(name, subAssetType, subs);
                record.SubAssets = subs.ToArray();
                record.RawValue = source.Load(name, typeof(object));
            }
            record.State = eAssetState.Loaded;
            bundle.Assets[name] = record;
            return record;
        }

        /// <summary>Appends the sub-assets that are T to the list (again on every call, cached or not) and answers the record.</summary>
        public KilnAsset? GetSubAssets<T>(AB id, string name, string extension, List<T>? into) where T : class
        {
            var record = GetAssetWithSubAssets(id, name, typeof(T), extension);
            if (record is { IsLoaded: true, SubAssets: { } subs } && into is not null)
                foreach (var o in subs)
                    if (o is T t) into.Add(t);
            return record;
        }

        /// <summary>Starts a load that completes in a later <see cref="Tick"/>; bundles only.</summary>
        public KilnAsset? GetAssetAsync(AB id, string name, Action<KilnAsset>? onLoaded)
        {
            if (LoadingAPI != eResourcesAPI.AssetBundles) return null;
            var bundle = GetBundle(id);
            if (!IsBundleValid(bundle)) return null;
            if (bundle.Assets.TryGetValue(name, out var cached)) return cached;

            var record = new KilnAsset
            {
                RawValue = new LoadRequest(bundle.Value!, name),
                State = eAssetState.Loading,
                OnLoaded = onLoaded,
                LoadStartTime = Time.time,
            };
            bundle.Assets[name] = record;
            LoadingAssets.Add(record);
            return record;
        }

        public void Tick(float dt)
        {
            for (int i = 0; i < LoadingAssets.Count;)
            {
                var record = LoadingAssets[i];
                if (record.RawValue is not LoadRequest request || !request.IsDone)
                {
                    i++;
                    continue;
                }
                record.RawValue = request.Asset;
                record.State = eAssetState.Loaded;
                record.LoadFinishTime = Time.time;
                LoadingAssets.RemoveAt(i);
                record.OnLoaded.SafeInvoke(record);
            }
        }

        public void UnloadBundle(AB id)
        {
            var record = Bundles[(int)id];
            if (record is null || !record.IsLoaded) return;
            record.Assets.Clear();
            record.State = eAssetState.Unloaded;
            if (record.Value is not null)
            {
                store.Unload(record.Name);
                record.RawValue = null;
            }
        }

        public void UnloadAllBundles()
        {
            for (int i = 0; i < (int)AB.Count; i++) UnloadBundle((AB)i);
        }

        // While unused assets are released, loaded records hold their values only through these.
        List<(KilnBundle Bundle, string Name, KilnAsset Record, WeakReference? Value, WeakReference[]? Subs)>? sweeping;

        /// <summary>Lets go of every loaded record's asset, keeping weak references, until <see cref="EndSweep"/>.</summary>
        public void BeginSweep()
        {
            sweeping = new();
            foreach (var bundle in Bundles)
            {
                if (bundle is null) continue;
                foreach (var (name, record) in bundle.Assets)
                {
                    // A load in flight and a cached miss have nothing to release.
                    if (!record.IsLoaded || record.RawValue is null && record.SubAssets is null) continue;
                    var value = record.RawValue is { } v ? new WeakReference(v) : null;
                    WeakReference[]? subs = null;
                    if (record.SubAssets is { } list)
                    {
                        subs = new WeakReference[list.Length];
                        for (int i = 0; i < list.Length; i++) subs[i] = new WeakReference(list[i]);
                    }
                    sweeping.Add((bundle, name, record, value, subs));
                    record.RawValue = null;
                    record.SubAssets = null;
                }
            }
        }

        /// <summary>
        /// Records whose asset survived get it back; the others leave the cache as unloaded, so the next request
        /// loads the asset again. Answers how many records were forgotten.
        /// </summary>
        public int EndSweep()
        {
            if (sweeping is null) return 0;
            int dropped = 0;
            foreach (var (bundle, name, record, value, subs) in sweeping)
            {
                object? raw = value?.Target;
                bool alive = value is null || raw is not null;
                object[]? list = null;
                if (alive && subs is not null)
                {
                    list = new object[subs.Length];
                    for (int i = 0; i < subs.Length && alive; i++)
                        if (subs[i].Target is { } o) list[i] = o;
                        else alive = false;
                }
                if (alive)
                {
                    record.RawValue = raw;
                    record.SubAssets = list;
                    continue;
                }
                record.State = eAssetState.Unloaded;
                if (bundle.Assets.TryGetValue(name, out var current) && ReferenceEquals(current, record)) bundle.Assets.Remove(name);
                dropped++;
            }
            sweeping = null;
            return dropped;
        }

        // The engine loads synchronously; a request answers on the frame after it was made, as a streamed load would.
        sealed class LoadRequest
        {
            readonly IAssetBundle bundle;
            readonly string name;
            readonly int frameMade = Time.frameCount;
            object? asset;
            bool loaded;

            public LoadRequest(IAssetBundle bundle, string name)
            {
                this.bundle = bundle;
                this.name = name;
            }

            public bool IsDone => Time.frameCount > frameMade;

            public object? Asset
            {
                get
                {
                    if (!loaded)
                    {
                        asset = bundle.Load(name, typeof(object));
                        loaded = true;
                    }
                    return asset;
                }
            }
        }
    }
}
