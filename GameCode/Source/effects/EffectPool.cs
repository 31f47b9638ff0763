using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>
    /// Switched-off clones of one effect template, handed out again instead of cloning anew: a hit in play allocates
    /// nothing once the pool holds as many clones as have been alive at once. A clone comes back when its
    /// <see cref="Destroyable"/> life ends; one destroyed meanwhile (with a parent it was spawned under) is forgotten.
    /// Clones for the particle layer live under the particle camera, on its layer, and have their colliders off.
    /// </summary>
    public sealed class EffectPool : KilnPool<Destroyable>
    {
        public Template? Prefab;
        public Transform? LayerParent;
        public int Layer = -1;
        /// <summary>Set when the template has no pooled life (no <see cref="Destroyable"/>, or one that only switches off).</summary>
        public bool Unpoolable;

        /// <summary>A clone placed at the world point under the parent and switched on, or null when the template cannot be pooled.</summary>
        public Destroyable? Take(Vector3 position, Transform? parent)
        {
            for (int i = FreeList.Count - 1; i >= 0; i--)
                if (!EngineObject.Exists(FreeList[i])) FreeList.RemoveAt(i);
            if (FreeList.Count == 0)
            {
                if (Unpoolable || Prefab is null) return null;
                var made = NewInstance();
                if (made is null)
                {
                    Unpoolable = true;
                    return null;
                }
                FreeList.Add(made);
            }
            var d = FreeList[^1];
            FreeList.RemoveAt(FreeList.Count - 1);
            var t = d.transform;
            var at = parent ?? LayerParent;
            if (!ReferenceEquals(t.parent, at)) t.SetParent(at, false);
            t.localRotation = d.spawnRotation;
            t.localScale = d.spawnScale;
            t.position = position;
            Activate(d);
            ActiveList.Add(d);
            return d;
        }

        /// <summary>Back into the pool, switched off, under the layer's parent (none in the main world).</summary>
        public void Return(Destroyable d)
        {
            if (!EngineObject.Exists(d)) return;
            RestoreItem(d);
            if (!ReferenceEquals(d.transform.parent, LayerParent)) d.transform.SetParent(LayerParent, false);
        }

        internal void Forget(Destroyable d)
        {
            ActiveList.Remove(d);
            FreeList.Remove(d);
        }

        public override void Activate(Destroyable Instance) => Instance.gameObject.SetActive(true);

        public override void Deactivate(Destroyable Instance) => Instance.gameObject.SetActive(false);

        /// <summary>A switched-off clone, or null (and the clone removed) when the template cannot be pooled.</summary>
        public override Destroyable NewInstance()
        {
            var go = Prefab!.Instantiate(new TemplateOptions { Parent = LayerParent, Activate = false });
            var d = go.GetComponent<Destroyable>();
            if (d is null || d.onlyDisable)
            {
                EngineObject.DestroyImmediate(go);
                return null!;
            }
            d.pool = this;
            d.spawnRotation = go.transform.localRotation;
            d.spawnScale = go.transform.localScale;
            if (Layer >= 0)
            {
                go.SetLayerRecursive(Layer);
                foreach (var c in go.GetComponentsInChildren<Collider2D>(true)) c.enabled = false;
            }
            return d;
        }
    }
}
