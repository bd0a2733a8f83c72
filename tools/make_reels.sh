#!/bin/sh
# Regenerates the stills of the game's own video-ad reels (assets/reels/) from the README's
# screenshots of the game. Needs ImageMagick (Debian: imagemagick).
#   sh tools/make_reels.sh
set -e
cd "$(dirname "$0")/.."
mkdir -p assets/reels
for shot in mission-hud kill-camera battle mission-scoped soldiers under-fire; do
    convert "docs/screenshots/$shot.png" -resize 1280x720 -quality 80 "assets/reels/$shot.jpg"
done
