/*
 * Tests particles against the trigger volumes during a step and tells the object's handlers
 * afterwards. ApplyTriggers runs on each particle that outlives its ageing and only notes buffer
 * indices through Report; SendTriggerReports calls user code once the step has finished moving
 * particles about. The noted indices stay until ClearTriggerReports, which has to run when the
 * buffer is refilled.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>Updates the particle's trigger state; false when an action kills it.</summary>
    private bool ApplyTriggers(ref Particle p, int index, in Matrix4x4 toWorld)
    {
        var world = Vector3.Transform(p.Position, toWorld);
        var mask = Trigger.MaskAt(world);
        // Each bit is one volume slot: going from 011 to 110 enters 100 and leaves 001, so both
        // can be true in one step.
        var entered = (mask & ~p.InsideMask) != 0;
        var exited = (p.InsideMask & ~mask) != 0;
        p.InsideMask = mask;
        var t = Trigger;
        // Kills are decided before anything is reported, because a killed particle's index goes to
        // the next survivor.
        if ((entered && t.Enter == ParticleTriggerAction.Kill) || (exited && t.Exit == ParticleTriggerAction.Kill)
            || (mask != 0 && t.Inside == ParticleTriggerAction.Kill) || (mask == 0 && t.Outside == ParticleTriggerAction.Kill))
            return false;
        if (entered && t.Enter == ParticleTriggerAction.Callback)
            Report(ParticleTriggerEventType.Enter, index);
        if (exited && t.Exit == ParticleTriggerAction.Callback)
            Report(ParticleTriggerEventType.Exit, index);
        if (mask != 0 && t.Inside == ParticleTriggerAction.Callback)
            Report(ParticleTriggerEventType.Inside, index);
        if (mask == 0 && t.Outside == ParticleTriggerAction.Callback)
            Report(ParticleTriggerEventType.Outside, index);
        return true;
    }

    /// <summary>Forgets, for every live particle, that trigger slots held it (their regions were replaced).</summary>
    // Optimized at once, as the step is: its loop over every particle would otherwise be recompiled mid-loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ForgetTriggerSlots(uint slots)
    {
        // With the bits gone, the next test sees no exit from the old region, and an enter if the
        // particle is inside the new one.
        for (var i = 0; i < _count; i++)
            _particles[i].InsideMask &= ~slots;
    }

    private void Report(ParticleTriggerEventType type, int index)
    {
        // Indices are added in ascending slot order, and SetTriggerParticles pairs copies with
        // them by position.
        _triggerIndices[(int)type].Add(index);
        _hasTriggerReports = true;
    }

    private void ClearTriggerReports()
    {
        if (!_hasTriggerReports)
            return;
        foreach (var list in _triggerIndices)
            list.Clear();
        _hasTriggerReports = false;
    }

    private void SendTriggerReports()
    {
        // Handlers are gathered first, so callbacks may add or remove components without
        // disturbing the loop.
        _handlers.Clear();
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IParticleTriggerHandler && !components[i].IsDestroyed
                && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
                _handlers.Add(components[i]);
        }
        foreach (var handler in _handlers)
        {
            try
            {
                ((IParticleTriggerHandler)handler).OnParticleTrigger(this);
            }
            catch (Exception e)
            {
                Log.Error($"{handler.GetType().Name}.OnParticleTrigger threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", handler);
            }
        }
        _handlers.Clear();
        try
        {
            TriggerCallback?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"ParticleSystem: trigger callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", this);
        }
    }
}
