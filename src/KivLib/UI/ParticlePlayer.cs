using KivEngine;

namespace KivLib;

/// <summary>Replays the particle effects that were active on and below its object when it woke.</summary>
public class ParticlePlayer : Component
{
    private ParticleBurst[] _particles = [];

    public void Play()
    {
        foreach (ParticleBurst particles in _particles)
        {
            particles.Stop();
            particles.Play();
        }
    }

    protected override void OnWake() => _particles = Owner.FindAll<ParticleBurst>();
}
