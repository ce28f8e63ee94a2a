#!/usr/bin/env python3
"""Draws the start screen's title banner for every language: the game's name over a ribbon that says what the
game is, in the player's language. Writes assets/Resources/Localization/Assets/<code>/title_banner.png.

Needs Pillow (Debian: apt-get install python3-pil, then run it with /usr/bin/python3) and the shipped DejaVu font.
Run from anywhere: python3 tools/title_banner.py
"""
from pathlib import Path

from PIL import Image, ImageDraw, ImageFilter, ImageFont

ROOT = Path(__file__).resolve().parent.parent
FONT = ROOT / "assets" / "fonts" / "DejaVuSans-Bold.ttf"
OUT = ROOT / "assets" / "Resources" / "Localization" / "Assets"

# The ribbon's line per language, already in capitals as that language writes them (Turkish keeps İ and I apart).
RIBBONS = {
    "en": "CAR COMBAT ARENA",
    "tr": "ARABA DÖVÜŞÜ ARENASI",
}

NAME = "SCRAPHOOK"
WIDTH, HEIGHT = 1280, 220
NAME_COLOR = (255, 255, 255, 255)
NAME_OUTLINE = (13, 20, 51, 235)
RIBBON_COLOR = (255, 184, 26, 255)
RIBBON_EDGE = (150, 78, 0, 255)
RIBBON_TEXT = (64, 31, 0, 255)


def draw_banner(ribbon_text: str) -> Image.Image:
    image = Image.new("RGBA", (WIDTH, HEIGHT), (0, 0, 0, 0))

    # Ribbon: a band with notched ends, under the lower part of the name.
    ribbon_font = ImageFont.truetype(str(FONT), 44)
    left, top, right, bottom = ribbon_font.getbbox(ribbon_text)
    text_width = right - left
    band_width = max(520, text_width + 120)
    band_top, band_bottom = 148, 212
    x0 = (WIDTH - band_width) // 2
    x1 = x0 + band_width
    notch = 26
    band = [(x0 - notch, band_top), (x1 + notch, band_top), (x1, (band_top + band_bottom) // 2),
            (x1 + notch, band_bottom), (x0 - notch, band_bottom), (x0, (band_top + band_bottom) // 2)]
    draw = ImageDraw.Draw(image)
    draw.polygon(band, fill=RIBBON_EDGE)
    inner = [(x0 - notch + 8, band_top + 5), (x1 + notch - 8, band_top + 5), (x1 - 6, (band_top + band_bottom) // 2),
             (x1 + notch - 8, band_bottom - 5), (x0 - notch + 8, band_bottom - 5), (x0 + 6, (band_top + band_bottom) // 2)]
    draw.polygon(inner, fill=RIBBON_COLOR)
    text_height = bottom - top
    draw.text(((WIDTH - text_width) / 2 - left, (band_top + band_bottom) / 2 - text_height / 2 - top), ribbon_text,
              font=ribbon_font, fill=RIBBON_TEXT)

    # The name: a soft shadow, a thick dark outline, then the white letters.
    name_font = ImageFont.truetype(str(FONT), 132)
    left, top, right, bottom = name_font.getbbox(NAME)
    position = ((WIDTH - (right - left)) / 2 - left, 14 - top)
    shadow = Image.new("RGBA", (WIDTH, HEIGHT), (0, 0, 0, 0))
    ImageDraw.Draw(shadow).text((position[0], position[1] + 10), NAME, font=name_font, fill=(0, 0, 0, 140),
                                stroke_width=10, stroke_fill=(0, 0, 0, 140))
    shadow = shadow.filter(ImageFilter.GaussianBlur(6))
    image = Image.alpha_composite(shadow, image)
    ImageDraw.Draw(image).text(position, NAME, font=name_font, fill=NAME_COLOR, stroke_width=9,
                               stroke_fill=NAME_OUTLINE)
    return image


def main() -> None:
    for code, ribbon in RIBBONS.items():
        folder = OUT / code
        folder.mkdir(parents=True, exist_ok=True)
        path = folder / "title_banner.png"
        draw_banner(ribbon).save(path, optimize=True)
        print(f"wrote {path.relative_to(ROOT)}")


if __name__ == "__main__":
    main()
