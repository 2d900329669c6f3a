/*
 * Selects whether an image is drawn whole or filled by its fillAmount.
 */
namespace DinoOrbs.Engine;

public enum ImageType { Simple, Filled }
