/*
 * Names the two choices World and Self for other code to pass.
 */
namespace DinoOrbs.Engine;

public enum Space { World, Self }
