/*
 * Recycles objects so that repeated effects need not build new ones, and launches the gold-coin
 * shower from such a pool. GetItem takes an instance from the free list or makes one, activates it
 * and lists it as active; RestoreItem reverses that. The subclasses decide what creating, waking
 * and switching off mean for their type. JuiceGold draws coins from the game's pool, overwrites
 * their flight values and then adds them to the game's juice list.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>Reusable instances moving between a free and an active list; a pool never destroys one.</summary>
    public abstract class KilnPool<T> : KilnObject where T : class
    {
        public List<T> ActiveList = new();
        public List<T> FreeList = new();

        /// <summary>Which free instance to hand out; -1 asks for a new one.</summary>
        public virtual int GetFreeIndex() => 0;

        /// <summary>Forgets every instance without touching it.</summary>
        public virtual void Clear()
        {
            ActiveList.Clear();
            FreeList.Clear();
        }

        /// <summary>
        /// Runs on new and reused instances alike, before GetItem puts them in ActiveList, so it
        /// must reset whatever an earlier use left behind.
        /// </summary>
        public abstract void Activate(T Instance);
        /// <summary>
        /// Fill also calls this on instances that were never activated, so it can't rely on
        /// Activate having run.
        /// </summary>
        public abstract void Deactivate(T Instance);
        public abstract T NewInstance();

        public T GetItem()
        {
            T item;
            if (FreeList.Count == 0) item = NewInstance();
            else
            {
                int i = GetFreeIndex();
                // An index outside the list, not just -1, leads to a new instance, so an override
                // can't cause a failed lookup here.
                if (i < 0 || i >= FreeList.Count) item = NewInstance();
                else
                {
                    item = FreeList[i];
                    FreeList.RemoveAt(i);
                }
            }
            Activate(item);
            ActiveList.Add(item);
            return item;
        }

        public void RestoreItem(T? Item)
        {
            if (Item is null) return;
            Deactivate(Item);
            FreeList.Add(Item);
            ActiveList.Remove(Item);
        }

        /// <summary>
        /// Stocks the free list ahead of use; the instances never pass through Activate or
        /// ActiveList. A Count of zero or less adds nothing.
        /// </summary>
        public void Fill(int Count)
        {
            for (int i = 0; i < Count; i++)
            {
                var item = NewInstance();
                Deactivate(item);
                FreeList.Add(item);
            }
        }
    }

    /// <summary>A pool of clones of one template.</summary>
    public sealed class GameObjectPool : KilnPool<GameObject>
    {
        public Template? Prefab;
        public Transform? Parent;

        /// <summary>The first free object that is switched off; 0 when all are on.</summary>
        public override int GetFreeIndex()
        {
            for (int i = 0; i < FreeList.Count; i++)
                if (EngineObject.Exists(FreeList[i]) && !FreeList[i].activeSelf) return i;
            // GetItem asks only when the list has entries, so 0 is a valid index and the pool
            // reuses the first entry rather than growing.
            return 0;
        }

        public override void Activate(GameObject Instance)
        {
            if (EngineObject.Exists(Instance) && !Instance.activeSelf) Instance.SetActive(true);
        }

        public override void Deactivate(GameObject Instance)
        {
            if (EngineObject.Exists(Instance) && Instance.activeSelf) Instance.SetActive(false);
        }

        public override GameObject NewInstance() =>
            Prefab is not null ? Prefab.Instantiate(Parent) : new GameObject("PoolItem", Parent);
    }

    /// <summary>Gold coins, each driven by its own bounce juice.</summary>
    public sealed class BounceJuicePool : KilnPool<BounceJuice>
    {
        public Template? Prefab;
        public Transform? Parent;

        public override void Activate(BounceJuice Instance)
        {
            Instance.SetAlpha(1f);
            if (Instance.TargetT is { } t)
            {
                t.localScale = Vector3.One;
                t.gameObject.SetActive(true);
            }
            Instance.Begin();
        }

        public override void Deactivate(BounceJuice Instance)
        {
            if (Instance.TargetT is not { } t) return;
            t.gameObject.SetActive(false);
            // JuiceGold moves coins under its own parent, so a returned coin is moved back under
            // the pool's.
            t.SetParent(Parent);
        }

        public override BounceJuice NewInstance()
        {
            // The clone starts with no parent; Deactivate or JuiceGold gives it one later.
            var clone = Prefab is not null ? Prefab.Instantiate((Transform?)null) : new GameObject("Coin");
            return new BounceJuice { Target = clone.transform, Renderer = clone.GetComponent<SpriteRenderer>() };
        }
    }

    /// <summary>
    /// The gold-coin shower: coins from <see cref="GameInst.CoinBouncePool"/> bounce at <paramref name="Pos"/> under
    /// <paramref name="Parent"/> and rest where they land. Registered directly, past the one-per-target rule.
    /// </summary>
    public static void JuiceGold(Transform? Parent, Vector2 Pos, int CoinCount, Vector2 Force, float EnergyLoss = 0.45f, float GroundY = -40f)
    {
        if (CoinCount < 1 || Game?.CoinBouncePool is not { } pool) return;
        for (int i = 0; i < CoinCount; i++)
        {
            var coin = pool.GetItem();
            var t = coin.TargetT;
            if (t is null) continue;
            // The parent is set first because the scale and position below are local to it.
            t.SetParent(Parent);
            t.localScale = Vector3.One;
            // One random number sets both depth and landing height, so coins that land lower sort
            // in front. With GroundY -40, r = -8 gives ground -48 and order 8, while r = 4 gives
            // ground -36 and order -4.
            int r = KilnRandom.Inclusive(-8, 4);
            t.localPosition = new Vector3(Pos.X, Pos.Y, 0f);
            if (coin.TargetRenderer is { } sr) sr.sortingOrder = -r;
            coin.Gravity = -9.8f;
            coin.EnergyLoss = EnergyLoss;
            coin.GroundY = GroundY + r;
            coin.FlyDuration = 0.75f;
            coin.Velocity = new Vector2(Force.X * KilnRandom.Neg1To1(), Force.Y);
            coin.CurrentEnergy = Force.Y;
            coin.OnFinished = eCallback.GoldCoinHitHud;
            // Activate already called Begin inside GetItem, before these flight values were set,
            // so it is called again now that they are in place.
            coin.Begin();
            Game.JuiceList.Add(coin);
        }
    }
}
