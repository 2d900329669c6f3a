/*
 * Tells a grid whether its width, a fixed column count or a fixed row count decides the columns.
 */
namespace DinoOrbs.Engine;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
