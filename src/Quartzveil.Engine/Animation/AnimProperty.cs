/*
 * Animator needs two numbers for position; active is on from 0.5.
 */
namespace Quartzveil.Engine;

public enum AnimProperty
{
    position,
    rotation,
    scale,
    opacity,
    active,
}
