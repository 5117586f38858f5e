#!/usr/bin/env bash
# Renders each SVG to the PNG beside it, which is what gets built. Needs rsvg-convert, optipng and, for the logos,
# the font of font/ installed.
set -euo pipefail
find "$(dirname "$0")" -name '*.svg' | while read -r drawing; do
  rsvg-convert "$drawing" --output "${drawing%.svg}.png"
  optipng -quiet -strip all "${drawing%.svg}.png"
done
