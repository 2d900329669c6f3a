using System.Collections;
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Match;

using EPlayer = GameController.EPlayer;

/// <summary>A side's base. When its health runs out the match ends through its death sequence.</summary>
public class OrbController : Component
{
    public Prefab? OrbDieEffectPrefab;
    public EPlayer Owner;
    public GameObject? OrbObject;
    private int _life;
    private GameController? _gameController;
    private MessageController? _messageController;
    private SpriteCollection? _spriteCollection;
    private GameObject? _hpPanel;
    public int healthPoint;
    private bool _destroyed;

    /// <summary>True once the death sequence has begun; a fallen orb takes no further hits.</summary>
    public bool IsDestroyedOrb => _destroyed;
    public GameObject? HpPanel => _hpPanel;

    protected override void Awake()
    {
        var gc = GameObject.Find(Constants.StringLiterals.GameController);
        _gameController = gc?.GetComponent<GameController>();
        _spriteCollection = gc?.GetComponent<SpriteCollection>();
        _messageController = GameObject.Find(Constants.StringLiterals.MessageController)?.GetComponent<MessageController>();
    }

    public void Initialize(int initHealth, EPlayer player)
    {
        _life = healthPoint = initHealth;
        Owner = player;
        OrbObject = GameObject.Find(player != EPlayer.Player1 ? "RightPlayerBoss" : "LeftPlayerBoss");
    }

    public void setHPPanel(GameObject hpPanel) => _hpPanel = hpPanel;

    public void BringDamage(int value)
    {
        // One death sequence, one result: hits on a fallen orb are ignored.
        if (_destroyed) return;
        int h = _life - value;
        _life = Math.Max(h, 0);
        if (h <= 0)
        {
            _destroyed = true;
            MatchEvents.OrbFell(this);
            StartCoroutine(Die());
        }
        _hpPanel?.GetComponent<HPHeartPanel>()?.setHPHeartCount(_life);
    }

    public int GetHealth() => _life;

    public void SetHealth(int value) => _life = value;

    public IEnumerator Die()
    {
        _gameController?.GameOver();
        yield return new WaitForSeconds(Constants.Intervals.BeforeOrbDeath);

        if (Owner != EPlayer.Player1)
        {
            _messageController?.ShowMessage(_spriteCollection?.VictoryMessage);
            _gameController?.addPlayerPoint(healthPoint);
        }
        else
        {
            _messageController?.ShowMessage(_spriteCollection?.LossMessage);
        }
        // Stored as it is shown: a kill during the banner must not turn a result into an abandoned match.
        _gameController?.StoreResult(Owner);
        if (OrbDieEffectPrefab != null && _gameController != null)
        {
            var at = OrbObject != null ? OrbObject.transform.position : transform.position;
            // Made during the card choice, like the units' effects.
            var burst = _gameController.Pool.Get(OrbDieEffectPrefab);
            burst.transform.position = new Vector3(at.X, 50, at.Z);
            burst.transform.rotation = Quaternion.Identity;
        }
        OrbObject?.GetComponent<Animation>()?.Play();
        PlayAtCamera(_gameController?.rockFallSound);
        yield return new WaitForSeconds(4f);

        if (Owner == EPlayer.Player2)
        {
            PlayAtCamera(_gameController?.winSound);
            yield return new WaitForSeconds(1f);
        }
        _gameController?.processGameResult(Owner);
    }

    private static void PlayAtCamera(AudioClip? clip)
    {
        var cam = Camera.main;
        AudioSource.PlayClipAtPoint(clip, cam != null ? cam.transform.position : Vector3.Zero);
    }
}
